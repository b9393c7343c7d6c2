using System.Collections.Concurrent;
using System.Reflection;

namespace Nightlens.Adventure.Cutscenes;

/// <summary>Writes a cutscene parameter into the text field an action names; the setter is found once per action type.</summary>
internal static class ParameterBinding
{
    /// <summary>
    /// Build fills one of the two: Write on success, Problem on refusal.
    /// </summary>
    private sealed record Setter(Action<CutsceneAction, string>? Write, string? Problem);

    private static readonly ConcurrentDictionary<Type, Setter> Setters = new();

    /// <summary>Null when written; otherwise why the action cannot take the parameter.</summary>
    public static string? Apply(CutsceneAction action, string text)
    {
        // The first action seen of a type decides for later ones, so ParameterField must not
        // differ between instances of one type.
        var setter = Setters.GetOrAdd(action.GetType(), _ => Build(action));
        if (setter.Write == null)
            return setter.Problem;
        setter.Write(action, text);
        return null;
    }

    private static Setter Build(CutsceneAction sample)
    {
        var type = sample.GetType();
        var name = sample.ParameterField;
        if (name == null)
            return new Setter(null, $"{type.Name} takes no parameter");
        // Reflection, not generated code: a parameter is written once per cutscene run.
        Action<CutsceneAction, string> write;
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field != null && field.FieldType == typeof(string) && !field.IsInitOnly)
        {
            write = (action, text) => field.SetValue(action, text);
        }
        else
        {
            var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            var set = property?.GetSetMethod();
            if (property == null || property.PropertyType != typeof(string) || set == null)
                return new Setter(null, $"{type.Name} names \"{name}\" for its parameter, which is not a text setting");
            write = (action, text) => set.Invoke(action, [text]);
        }
        return new Setter(write, null);
    }
}
