/*
 * Checks the files shipped with the game against the sources they have to agree with: the icon
 * recipe, the build version, and the packages the projects refer to. Some checks read the
 * packaging folder in the repository, others the build folder the tests run from, and the last one
 * the Windows build. The icon test paints into a temporary folder, which Dispose removes.
 */
using System.Xml.Linq;
using Nightlens.Desktop.Platform;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>What goes out with the game: its icon from the recipe, one version everywhere, the licences and desktop files.</summary>
public sealed class PackagingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases never share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("nightlens-pack-").FullName;
    private static readonly string Packaging = Path.Combine(RepoPaths.Root, "src", "Desktop", "Packaging");

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_icon_files_are_what_the_icon_recipe_paints()
    {
        using (var world = new World(new WorldOptions { Log = Log.Capturing().Log, ContentRoot = RepoPaths.Content }))
            AppIcon.Write(world, _folder);
        foreach (var name in new[] { AppIcon.PngName, AppIcon.IcoName })
        {
            // The comparison is byte for byte, so a change in how the picture is encoded also
            // calls for writing the stored icons again, even if it looks the same.
            Assert.True(File.ReadAllBytes(Path.Combine(Packaging, name)).SequenceEqual(File.ReadAllBytes(Path.Combine(_folder, name))),
                $"{name} differs from what content/assets/icon.yaml paints: run dotnet run --project src/Desktop -- --write-icons src/Desktop/Packaging");
        }
        var png = PngImage.Load(Path.Combine(_folder, AppIcon.PngName));
        Assert.Equal((256, 256), (png.Width, png.Height));
        // The lens is green in the middle; the corners outside the tile are clear.
        var (r, g, b) = png[128 + 40, 128];
        // The point lies 40 pixels right of the centre. Green must lead both others by more than
        // 40: (60, 180, 70) passes, as 180 is above 100 and 110. The sums are ints, so a red of
        // 255 does not wrap round.
        Assert.True(g > r + 40 && g > b + 40, $"the lens is not green: {(r, g, b)}");
    }

    [Fact]
    public void Version_option_metainfo_and_title_label_share_the_build_version()
    {
        var run = GameProcess.Run(["--version"], underXvfb: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(BuildVersion.Text, run.Output.Trim());
        // Two or three numeric parts are accepted: 1.2 and 1.2.3 pass, 1.2.3-beta does not.
        Assert.Matches(@"^\d+\.\d+(\.\d+)?$", BuildVersion.Text);
        var metainfo = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "org.nightlens.Nightlens.metainfo.xml"));
        // Single throws unless there is exactly one release element, so the metainfo must name the
        // current version alone, without a list of earlier ones.
        Assert.Equal(BuildVersion.Text, metainfo.Descendants("release").Single().Attribute("version")!.Value);
        Assert.Equal(BuildVersion.Text, new Game.Update.Updater().currentVersion);
    }

    [Fact]
    public void The_build_folder_carries_the_licences_and_the_desktop_entry_and_the_notices_name_every_package_shipped()
    {
        foreach (var file in new[] { "LICENSE", "THIRD-PARTY-NOTICES", "nightlens.desktop", AppIcon.PngName, Path.Combine("content", "fonts", "LICENSE") })
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, file)), $"{file} is not in the build folder");
        // The lines are compared whole: Icon=nightlens.png would not satisfy the check below.
        var entry = File.ReadAllLines(Path.Combine(Packaging, "nightlens.desktop"));
        Assert.Contains("Icon=nightlens", entry);
        Assert.Contains("Type=Application", entry);

        var notices = File.ReadAllText(Path.Combine(RepoPaths.Root, "THIRD-PARTY-NOTICES"));
        // Gathers the package references of the projects under src; those of the test projects lie
        // outside it and need no notice. A package used by several projects is checked once.
        var shipped = Directory.GetFiles(Path.Combine(RepoPaths.Root, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => XDocument.Load(p).Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value))
            .Distinct().ToList();
        // With an empty list the loop below would pass without having checked a thing.
        Assert.NotEmpty(shipped);
        // Versions are kept centrally, apart from the references. A package listed twice here
        // throws, and so does looking up a shipped package that has no version.
        var versions = XDocument.Load(Path.Combine(RepoPaths.Root, "Directory.Packages.props")).Descendants("PackageVersion")
            .ToDictionary(v => v.Attribute("Include")!.Value, v => v.Attribute("Version")!.Value);
        foreach (var package in shipped)
            Assert.True(notices.Contains($"{package} {versions[package]}", StringComparison.OrdinalIgnoreCase), $"THIRD-PARTY-NOTICES does not name {package} {versions[package]}");
        // The font comes as a file, not as a package, so the loop above cannot cover it.
        Assert.Contains("DejaVu Sans", notices, StringComparison.Ordinal);
    }

    [WindowsBuildFact]
    [InlineData("LICENSE")]
    [InlineData("THIRD-PARTY-NOTICES")]
    [InlineData("content/fonts/DejaVuSans.ttf")]
    public void The_windows_folder_carries_the_file_and_its_executable_the_icon(string file)
    {
        Assert.True(File.Exists(Path.Combine(WindowsBuild.Folder!, file)), $"{file} is not in the Windows folder");
        // Windows keeps each image of the icon as a resource of its own: the 256-pixel PNG is in the executable whole.
        var exe = File.ReadAllBytes(Path.Combine(WindowsBuild.Folder!, "Nightlens.Desktop.exe"));
        var big = File.ReadAllBytes(Path.Combine(Packaging, AppIcon.PngName));
        Assert.True(exe.AsSpan().IndexOf(big) >= 0, "the executable does not hold the game's icon");
    }
}
