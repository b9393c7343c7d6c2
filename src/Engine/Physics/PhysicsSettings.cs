/*
 * Holds the physics settings and guards the rules other code builds on. LoadOrDefault finds the
 * file and hands its text to Parse, which deserializes it and runs Check before giving the result
 * out. Parse and Check report bad content as a FormatException; LoadOrDefault logs that and falls
 * back to the defaults as a whole, so a file is never used in part. PhysicsLayers looks layer
 * names up without testing for them, so its settings must meet the rules in Check.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Nightlens.Engine.Physics;

/// <summary>
/// The physics settings of content/physics.yaml: the fixed step and its cap per frame, gravity, solver work,
/// the named layers (index order) and the pairs of layers that pass through each other. A missing file gives
/// the defaults; a broken one logs an error naming the file and line and gives the defaults too.
/// </summary>
public sealed class PhysicsSettings
{
    public const string FileName = "physics.yaml";
    /// <summary>
    /// Layer masks are 32-bit with one bit per layer. A higher limit would make shifts wrap: 1
    /// &lt;&lt; 32 is 1 &lt;&lt; 0 in C#.
    /// </summary>
    public const int MaxLayers = 32;

    /// <summary>
    /// The initial values here and below also stand for keys the YAML leaves out.
    /// </summary>
    public float FixedStep { get; set; } = Clock.FixedStep;
    public int MaxStepsPerFrame { get; set; } = Clock.MaxFixedStepsPerFrame;
    public List<float> Gravity { get; set; } = [0f, -9.81f, 0f];
    public int SolverIterations { get; set; } = 6;
    public int RelaxIterations { get; set; } = 4;
    public int Substeps { get; set; } = 1;
    public List<string> Layers { get; set; } = [PhysicsLayers.DefaultName, "TransparentFX", PhysicsLayers.IgnoreRaycastName];
    /// <summary>Pairs of layer names whose colliders pass through each other.</summary>
    public List<List<string>> IgnoreCollisions { get; set; } = [];

    public Vector3 GravityVector => Gravity.Count == 3 ? new Vector3(Gravity[0], Gravity[1], Gravity[2]) : new Vector3(0f, -9.81f, 0f);

    /// <summary>
    /// A new object on each call, since the properties and lists can be changed by whoever holds
    /// it.
    /// </summary>
    public static PhysicsSettings Default() => new();

    public static PhysicsSettings Parse(string yaml, string fileName)
    {
        var deserializer = new DeserializerBuilder().WithNamingConvention(CamelCaseNamingConvention.Instance).Build();
        PhysicsSettings s;
        try
        {
            // An empty document deserializes to null and so counts as all defaults.
            s = deserializer.Deserialize<PhysicsSettings?>(yaml) ?? new PhysicsSettings();
        }
        catch (YamlException ex)
        {
            // The outermost exception gives the line, while the innermost one gives the message,
            // as the outer text often only says that deserialization failed.
            var inner = ex;
            Exception e = ex;
            while (e.InnerException != null) e = e.InnerException;
            throw new FormatException($"{fileName}:{inner.Start.Line}: {e.Message}", ex);
        }
        s.Check(fileName);
        return s;
    }

    private void Check(string fileName)
    {
        // NaN compares false with both limits, so it needs the separate finite test.
        if (!float.IsFinite(FixedStep) || FixedStep < 0.001f || FixedStep > 0.1f)
            throw new FormatException($"{fileName}: fixedStep must be between 0.001 and 0.1 seconds, not {FixedStep.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (MaxStepsPerFrame is < 1 or > 20)
            throw new FormatException($"{fileName}: maxStepsPerFrame must be between 1 and 20");
        if (Gravity.Count != 3 || Gravity.Exists(g => !float.IsFinite(g)))
            throw new FormatException($"{fileName}: gravity must be three numbers");
        if (SolverIterations is < 1 or > 64 || RelaxIterations is < 0 or > 64 || Substeps is < 1 or > 16)
            throw new FormatException($"{fileName}: solverIterations (1-64), relaxIterations (0-64) or substeps (1-16) out of range");
        // PhysicsLayers numbers layers by their place in this list, so this keeps "Default" at
        // index 0.
        if (Layers.Count == 0 || Layers[0] != PhysicsLayers.DefaultName)
            throw new FormatException($"{fileName}: the first layer must be \"{PhysicsLayers.DefaultName}\"");
        // PhysicsLayers reads this name's index directly and would throw without it.
        if (!Layers.Contains(PhysicsLayers.IgnoreRaycastName))
            throw new FormatException($"{fileName}: the layers must include \"{PhysicsLayers.IgnoreRaycastName}\"");
        if (Layers.Count > MaxLayers)
            throw new FormatException($"{fileName}: at most {MaxLayers} layers");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in Layers)
        {
            // Add returns false for a repeated name. PhysicsLayers would keep only the last index
            // of a duplicate, leaving the earlier one out of reach by name.
            if (string.IsNullOrWhiteSpace(name) || !seen.Add(name))
                throw new FormatException($"{fileName}: layer names must be given once each and not be empty");
        }
        foreach (var pair in IgnoreCollisions)
        {
            // Both names may be the same, which makes a layer's colliders pass through each other.
            if (pair.Count != 2 || !seen.Contains(pair[0]) || !seen.Contains(pair[1]))
                throw new FormatException($"{fileName}: ignoreCollisions entries are pairs of layer names from the list, not [{string.Join(", ", pair)}]");
        }
    }

    /// <summary>
    /// No content root or no file gives the defaults silently; a file that cannot be read or fails
    /// a check is logged first.
    /// </summary>
    public static PhysicsSettings LoadOrDefault(string? contentRoot, Log log)
    {
        if (contentRoot == null)
            return Default();
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
            return Default();
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Error($"physics settings not used: {ex.Message}");
            return Default();
        }
    }
}
