/*
 * Fills one world with four small behaviours and measures RunFrame on it, so the cost covers
 * updates, sequence scheduling and message dispatch together. Setup builds the objects and runs
 * the first frames; Frame then keeps advancing that same world, so state carries over between
 * invocations.
 */
using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>
/// One whole frame of a busy scene: 1,000 behaviours updating, 30 sequences waiting and resuming,
/// 20 messages sent. Time and bytes allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    public sealed class Mover : Behaviour
    {
        protected override void OnUpdate() => Transform.LocalPosition += new System.Numerics.Vector3(0.001f, 0, 0);
    }

    public sealed class Pulse : Behaviour
    {
        public int Beats;
        protected override void OnStart() => StartSequence(Beat());

        /// <summary>
        /// Never finishes, so the number of running sequences stays constant. Each pass uses three
        /// kinds of wait; at 60 frames a second the timed one spans about three frames.
        /// </summary>
        private IEnumerator<Wait> Beat()
        {
            while (true)
            {
                Beats++;
                yield return Wait.Seconds(0.05);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
            }
        }
    }

    public sealed class Sender : Behaviour
    {
        public GameObject? Target;
        protected override void OnUpdate() => Target!.SendMessage("DoDamage", 1, requireReceiver: false);
    }

    public sealed class Health : Behaviour
    {
        public int Hp;
        /// <summary>
        /// Reached by the string in Sender, so renaming it alone compiles but leaves the messages
        /// without a receiver.
        /// </summary>
        public void DoDamage(int amount) => Hp -= amount;
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < 1000; i++)
            _world.CreateObject("m" + i).AddComponent<Mover>();
        for (int i = 0; i < 30; i++)
            _world.CreateObject("p" + i).AddComponent<Pulse>();
        var target = _world.CreateObject("target");
        target.AddComponent<Health>();
        for (int i = 0; i < 20; i++)
            _world.CreateObject("s" + i).AddComponent<Sender>().Target = target;
        // Ten frames cover about 0.17 s, longer than the 0.05 s wait, so timed resumes have begun
        // before measuring.
        for (int i = 0; i < 10; i++)
            _world.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(1f / 60f);
}
