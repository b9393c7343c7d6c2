using System.Globalization;
using System.Reflection;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.UI;

/// <summary>
/// An operation a control calls, named in scene data: a method of a component on <see cref="Target"/>
/// with no parameter or one. <see cref="Argument"/> (a text converted to the parameter's type) is passed
/// when set; otherwise a control's own value (a slider's, a dropdown's) is.
/// </summary>
public sealed class OperationBinding
{
    public GameObject? Target { get; set; }
    /// <summary>Optional: the component type that has the method, when several on the object do.</summary>
    public string? Component { get; set; }
    public string Method { get; set; } = "";
    public string? Argument { get; set; }

    /// <summary>Calls the operation; problems are logged and nothing else happens.</summary>
    public void Invoke(Log log, object? controlValue = null)
    {
        if (!GameObject.IsAlive(Target))
        {
            log.Error($"Operation \"{Method}\" has no target object.");
            return;
        }
        foreach (var c in Target!.Components)
        {
            if (c.IsDestroyed || (Component != null && c.GetType().Name != Component))
                continue;
            var method = FindMethod(c.GetType());
            if (method == null)
                continue;
            var ps = method.GetParameters();
            object?[] args;
            try
            {
                args = ps.Length == 0 ? [] : [Convert(Argument ?? controlValue, ps[0].ParameterType)];
            }
            catch (FormatException ex)
            {
                log.Error($"Operation \"{Method}\" on \"{Target.Name}\": {ex.Message}");
                return;
            }
            try
            {
                method.Invoke(c, args);
            }
            catch (TargetInvocationException ex)
            {
                var inner = ex.InnerException ?? ex;
                log.Error($"Operation \"{Method}\" on \"{Target.Name}\" ({c.GetType().Name}) failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            }
            return;
        }
        log.Error($"Operation \"{Method}\" was not found on \"{Target.Name}\".");
    }

    private MethodInfo? FindMethod(Type type)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method || m.IsGenericMethodDefinition)
                continue;
            int n = m.GetParameters().Length;
            if (n > 1)
                continue;
            // Prefer the form that matches whether an argument was given.
            bool wantsArg = Argument != null;
            if (best == null || (n == 1) == wantsArg)
                best = m;
        }
        return best;
    }

    private static object? Convert(object? value, Type type)
    {
        if (value == null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        var text = value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value.ToString() ?? "";
        if (type == typeof(string)) return text;
        if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fi) && float.IsFinite(fi)) return (int)fi;
        }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fl)) return fl;
        if (type == typeof(bool) && bool.TryParse(text, out var b)) return b;
        throw new FormatException($"\"{text}\" cannot be passed as {type.Name}");
    }

    public override string ToString() => Argument == null ? $"{Target?.Name}.{Method}()" : $"{Target?.Name}.{Method}({Argument})";
}
