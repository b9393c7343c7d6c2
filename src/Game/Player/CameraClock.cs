using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;

namespace Nightlens.Game.Player;

/// <summary>
/// Put once in a chapter: the player's camera stamp reads <see cref="startTime"/> ("yyyy-MM-dd HH:mm:ss") when
/// the chapter begins and runs on from there, so the chapters' clocks follow the story. The chapter started
/// again after a catch keeps the time the camera has reached.
/// </summary>
public sealed class CameraClock : Behaviour
{
    public string startTime = "";

    protected override void OnStart()
    {
        // Looked for among inactive objects too: a retried battle starts with the first-person player put away.
        var stamp = World.FindAll<SecurityCameraEffect>(includeInactive: true).Find(s => s.GameObject.CompareTag(RenderScene.MainCameraTag));
        if (stamp == null)
        {
            Log.Error($"\"{Name}\" (CameraClock): the camera tagged \"{RenderScene.MainCameraTag}\" has no {nameof(SecurityCameraEffect)} to set.");
            return;
        }
        stamp.StartClock(startTime);
    }
}
