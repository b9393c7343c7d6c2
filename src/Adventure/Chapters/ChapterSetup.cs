using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;

namespace Nightlens.Adventure.Chapters;

/// <summary>
/// Put once in a chapter scene. When the scene has loaded it makes the persistent player "You" (tagged "Player")
/// from <see cref="playerTemplate"/> at <see cref="spawnPoint"/>, and the persistent engine object
/// "PersistentEngine"; both are kept across scenes until something destroys them. When they already exist
/// (from an earlier chapter) none are made again; the player is moved to the spawn point.
/// </summary>
public sealed class ChapterSetup : Behaviour, IMakesOnLoad
{
    public const string PlayerName = "You";

    public Template? playerTemplate;
    /// <summary>Where the player appears; the setup's own object when unset.</summary>
    public Transform? spawnPoint;
    /// <summary>Optional template for the engine object (for a game that adds its own components to it).</summary>
    public Template? engineTemplate;

    private bool _done;

    // Built with the chapter while the card shows, so its first frame does not wait for them.
    IEnumerable<Template?> IMakesOnLoad.MadeOnLoad => [playerTemplate, engineTemplate];

    protected override void OnCreate() => World.Scenes.Loaded += OnSceneLoaded;

    protected override void OnDestroy() => World.Scenes.Loaded -= OnSceneLoaded;

    // A setup made by code rather than by a scene load still runs, before its first frame.
    protected override void OnStart() => Setup();

    private void OnSceneLoaded(string scene) => Setup();

    public void Setup()
    {
        if (_done || IsDestroyed)
            return;
        _done = true;
        PlacePlayer();
        MakeEngine();
    }

    private void PlacePlayer()
    {
        var spawn = spawnPoint ?? Transform;
        var player = World.FindIncludingInactive(PlayerName);
        if (player != null)
        {
            var control = player.GetComponent<AdventurePlayer>();
            if (control != null)
                control.Teleport(spawn.Position, spawn.Rotation);
            else
                (player.Transform.Position, player.Transform.Rotation) = (spawn.Position, spawn.Rotation);
            return;
        }
        if (playerTemplate == null)
        {
            Log.Error($"\"{Name}\" (ChapterSetup) has no playerTemplate; no player is made.");
            return;
        }
        player = World.Scenes.Instantiate(playerTemplate, spawn.Position, spawn.Rotation);
        if (player == null)
            return;
        player.Name = PlayerName;
        player.Tag = AdventurePlayer.PlayerTag;
        World.KeepAcrossScenes(player);
    }

    private void MakeEngine()
    {
        if (World.FindIncludingInactive(AdventureEngine.ObjectName) != null)
            return;
        if (engineTemplate == null)
        {
            AdventureEngine.Ensure(World);
            return;
        }
        var o = World.Scenes.Instantiate(engineTemplate, null);
        if (o == null)
        {
            AdventureEngine.Ensure(World);
            return;
        }
        o.Name = AdventureEngine.ObjectName;
        World.KeepAcrossScenes(o);
        if (o.GetComponent<AdventureEngine>() == null)
            o.AddComponent<AdventureEngine>();
    }
}
