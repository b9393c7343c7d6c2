using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Update;

/// <summary>
/// Shows the build's version and fetches the maker's version file once: field <see cref="versionID"/>
/// equal to <see cref="currentVersion"/> sets <see cref="isUpdated"/>, any other text shows
/// <see cref="updateNowObj"/>. A failed request, or too few fields, changes nothing.
/// </summary>
public sealed class Updater : Behaviour
{
    public const char FieldSeparator = ':';

    /// <summary>The build's own version unless a scene sets another (a test of the notice, say).</summary>
    public string currentVersion = Engine.Platform.BuildVersion.Text;
    public int versionID;
    public UIText? versionText;
    public GameObject? updateNowObj;
    public string[] versions { get; private set; } = [];
    public bool isUpdated { get; private set; }
    public bool checking { get; private set; }

    protected override void OnStart()
    {
        checking = true;
        StartSequence(Check());
        if (IsAlive(versionText))
            versionText!.Text = "V" + currentVersion;
    }

    /// <summary>Opens the download page in the player's browser (the notice's button).</summary>
    public void UpdateNow()
    {
        if (UpdateSettings.For(World).TryGetAddresses(World.Log, out _, out var page))
            World.App.OpenUrl(page.AbsoluteUri);
        else
            World.Log.Warning($"Updater on \"{Name}\": no usable update host is set, so there is no download page to open.");
    }

    private IEnumerator<Wait> Check()
    {
        checking = true;
        var settings = UpdateSettings.For(World);
        if (!settings.CheckEnabled || !settings.TryGetAddresses(World.Log, out var versionFile, out _))
        {
            checking = false;
            yield break;
        }
        var request = World.Web.Get(versionFile.AbsoluteUri);
        yield return Wait.Until(() => request.IsDone);
        // A failed request has an empty body, which would read as a different version: the web client has
        // logged why, and the screen stays as it is.
        if (!request.Succeeded)
        {
            checking = false;
            yield break;
        }
        versions = request.Text.Split(FieldSeparator);
        if (versionID < 0)
            World.Log.Error($"Updater on \"{Name}\": versionID {versionID.ToString(System.Globalization.CultureInfo.InvariantCulture)} is negative; fields count from 0.");
        else if (versionID < versions.Length)
        {
            if (string.Equals(versions[versionID], currentVersion, StringComparison.Ordinal))
                isUpdated = true;
            else if (GameObject.IsAlive(updateNowObj))
                updateNowObj!.SetActive(true);
        }
        checking = false;
    }
}
