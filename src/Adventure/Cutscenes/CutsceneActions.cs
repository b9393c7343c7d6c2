/*
 * Finds action classes by reflection, creates one of each to read its title, and returns the list
 * in ordinal title order.
 */
using System.Reflection;

namespace Nightlens.Adventure.Cutscenes;

/// <summary>The actions level designers can put in cutscenes, with their titles, for tools and listings.</summary>
public static class CutsceneActions
{
    public static List<(string TypeName, string Title)> List(IEnumerable<Assembly> assemblies)
    {
        var result = new List<(string, string)>();
        foreach (var asm in assemblies.Distinct())
        {
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || !typeof(CutsceneAction).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null)
                    continue;
                // Title is an instance member, so it shows default field values:
                // ActionPlayerControl is listed as "Lock Player" because locked starts true.
                var action = (CutsceneAction)Activator.CreateInstance(t)!;
                result.Add((t.Name, action.Title));
            }
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Item2, b.Item2));
        return result;
    }
}
