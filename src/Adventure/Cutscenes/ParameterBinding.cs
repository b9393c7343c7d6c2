/*
 * Turns a member name given by an action into a compiled delegate that assigns a string to that
 * member. Apply looks up the delegate by the action's runtime type, and Build makes it by
 * reflection on a miss. A type that cannot take text is cached too, with its reason, so reflection
 * is not repeated for it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Nightlens.Adventure.Cutscenes;

/// <summary>Writes a cutscene parameter into the text field an action names; the setter is compiled once per action type.</summary>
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
        var a = Expression.Parameter(typeof(CutsceneAction), "a");
        var t = Expression.Parameter(typeof(string), "t");
        MemberExpression target;
        // A public field wins; a missing, readonly or non-string one falls through to the property
        // lookup.
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field != null && field.FieldType == typeof(string) && !field.IsInitOnly)
        {
            // The delegate takes the base type, so the cast is needed to reach a member of the
            // derived one.
            target = Expression.Field(Expression.Convert(a, type), field);
        }
        else
        {
            var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (property == null || property.PropertyType != typeof(string) || property.GetSetMethod() == null)
                return new Setter(null, $"{type.Name} names \"{name}\" for its parameter, which is not a text setting");
            target = Expression.Property(Expression.Convert(a, type), property);
        }
        var write = Expression.Lambda<Action<CutsceneAction, string>>(Expression.Assign(target, t), a, t).Compile();
        return new Setter(write, null);
    }
}
