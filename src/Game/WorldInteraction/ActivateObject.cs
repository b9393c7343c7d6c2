using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Before its first frame: activates the child <see cref="toactivate"/> (a name or a path, inactive or not)
/// of the active object named <see cref="parent1"/>, then removes its own object.
/// </summary>
public sealed class ActivateObject : Behaviour
{
    public string parent1 = "";
    public string toactivate = "";

    protected override void OnStart()
    {
        var parent = World.Find(parent1);
        var child = parent?.Transform.Find(toactivate);
        if (child != null)
            child.GameObject.SetActive(true);
        else
            Log.Error(parent == null
                ? $"\"{LogText.Clip(Name)}\" (ActivateObject): no active object is named \"{LogText.Clip(parent1)}\"; nothing activated."
                : $"\"{LogText.Clip(Name)}\" (ActivateObject): \"{LogText.Clip(parent1)}\" has no child \"{LogText.Clip(toactivate)}\"; nothing activated.");
        World.Destroy(GameObject);
    }
}
