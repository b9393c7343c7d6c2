using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>Cutscene step: puts the object tagged "Player" under first-person control.</summary>
public sealed class toggleFPS : CutsceneAction
{
    public override string Title => "Custom: Toggle FPS";

    public override float Run(CutsceneContext context)
    {
        var fps = context.World.FindWithTag(AdventurePlayer.PlayerTag)?.GetComponent<playerFPS>();
        if (fps != null) fps.Enabled = true;
        return FinishOnSecondCall();
    }
}

/// <summary>Cutscene step: hands the object tagged "Player" back to the framework.</summary>
public sealed class toggleFPSOff : CutsceneAction
{
    public override string Title => "Custom: Toggle FPS Off";

    public override float Run(CutsceneContext context)
    {
        var fps = context.World.FindWithTag(AdventurePlayer.PlayerTag)?.GetComponent<playerFPS>();
        if (fps != null) fps.Enabled = false;
        return FinishOnSecondCall();
    }
}

/// <summary>Cutscene step: sets the turning speed of the framework's player component.</summary>
public sealed class TurnSpeed : CutsceneAction
{
    public float speed;

    public override string Title => "Custom: Turn Speed";

    public override float Run(CutsceneContext context)
    {
        var framework = context.World.FindWithTag(AdventurePlayer.PlayerTag)?.GetComponent<AdventurePlayer>();
        if (framework != null) framework.turnSpeed = speed;
        return FinishOnSecondCall();
    }
}
