/*
 * Turns the argument text into the type chosen by argumentKind and sends it with the message to
 * the target. Prepare runs once, from the cutscene's OnStart, and readies the message for that
 * type; Run parses the text on each run, after any cutscene parameter has replaced it. Text that
 * does not parse is logged and nothing is sent, and the cutscene goes on in either case.
 */
using System.Globalization;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

public enum MessageArgument { None, Text, Integer, Number, Bool }

/// <summary>
/// Sends a message by name to every component of <see cref="target"/>, with no argument or with
/// <see cref="argument"/> read as the kind <see cref="argumentKind"/> says. A cutscene parameter replaces the argument.
/// </summary>
public sealed class ActionSendMessage : CutsceneAction
{
    public GameObject? target;
    public string message = "";
    public MessageArgument argumentKind = MessageArgument.None;
    public string argument = "";
    /// <summary>A message that reaches nobody is logged as the engine's error.</summary>
    public bool requireReceiver = true;

    public override string Title => "Send Message";

    public override string? ParameterField => nameof(argument);

    protected internal override void Prepare(Cutscene owner)
    {
        if (!GameObject.IsAlive(target) || message.Length == 0)
            return;
        // Only the type matters here, not the argument's value, which a parameter may still
        // replace. These types must match the ones Run sends.
        switch (argumentKind)
        {
            case MessageArgument.Text: target!.PrepareMessage<string>(message); break;
            case MessageArgument.Integer: target!.PrepareMessage<int>(message); break;
            case MessageArgument.Number: target!.PrepareMessage<float>(message); break;
            case MessageArgument.Bool: target!.PrepareMessage<bool>(message); break;
            default: target!.PrepareMessage(message); break;
        }
    }

    public override float Run(CutsceneContext context)
    {
        if (!GameObject.IsAlive(target) || message.Length == 0)
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Send Message) needs a target and a message; nothing sent.");
            return 0f;
        }
        var o = target!;
        switch (argumentKind)
        {
            case MessageArgument.Text:
                o.SendMessage(message, argument, requireReceiver);
                break;
            // A failed guard falls through to default: "12" is sent as the int 12, while "1.5" is
            // logged as not a whole number.
            case MessageArgument.Integer when int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                o.SendMessage(message, i, requireReceiver);
                break;
            // Invariant culture reads "1.5" alike on every machine. NaN and infinities can parse,
            // so IsFinite turns them away.
            case MessageArgument.Number when float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                o.SendMessage(message, f, requireReceiver);
                break;
            // Accepts "true" and "false" in any letter case, but not "1" or "0".
            case MessageArgument.Bool when bool.TryParse(argument, out var b):
                o.SendMessage(message, b, requireReceiver);
                break;
            case MessageArgument.None:
                o.SendMessage(message, requireReceiver);
                break;
            default:
                context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Send Message): \"{argument}\" is not {Describe(argumentKind)}; \"{message}\" not sent.");
                break;
        }
        return 0f;
    }

    /// <summary>
    /// Text and None have unguarded cases in Run, so the last arm serves Bool.
    /// </summary>
    private static string Describe(MessageArgument kind) => kind switch
    {
        MessageArgument.Integer => "a whole number",
        MessageArgument.Number => "a number",
        _ => "true or false",
    };
}
