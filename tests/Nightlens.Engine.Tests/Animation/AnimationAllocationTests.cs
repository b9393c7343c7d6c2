/*
 * Measures that a running world with twenty animated characters allocates no managed memory per
 * frame. Even-numbered characters are driven by an Animator, odd ones by a ClipAnimation, and a
 * Director on each keeps switching clips and reading skin matrices. The test first runs frames to
 * warm up, then compares the thread's allocation counter before and after a longer stretch.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    /// <summary>Switches its character between clips the way the battle behaviours do: cross-fades, plays at once, asks what plays.</summary>
    private sealed class Director : Behaviour
    {
        public Animator? Animator;
        public ClipAnimation? Legacy;
        public int Frames;
        /// <summary>
        /// Made once per character and refilled each frame, so reading the matrices needs no new
        /// array.
        /// </summary>
        public readonly Matrix4x4[] Skin = new Matrix4x4[SkinnedModel.MaxBones];

        protected override void OnUpdate()
        {
            Frames++;
            if (Animator != null)
            {
                // Frames 20, 60, 100 fade to "Idle" and frames 40, 80, 120 to "Run", unless that
                // is already playing.
                if (Frames % 40 == 0 && !Animator.IsPlaying("Run")) Animator.CrossFade("Run", 0.2f);
                else if (Frames % 40 == 20) Animator.CrossFade("Idle", 0.2f);
                if (Frames % 97 == 0) Animator.Play("Hurt");
                _ = Animator.CurrentClipTime;
            }
            if (Legacy != null && Frames % 30 == 0)
                Legacy.CrossFade(Frames % 60 == 0 ? "walk_3" : "idle_5", 0.3f);
            GetComponent<SkinnedMeshRenderer>()!.GetSkinMatrices(Skin);
        }
    }

    [Fact]
    public void Twenty_characters_animating_and_blending_allocate_nothing_per_frame()
    {
        using var world = new World(new WorldOptions { ContentRoot = RepoPaths.Content });
        var boss = world.Assets.Get<SkinnedModel>("Boss")!;
        var hunter = world.Assets.Get<SkinnedModel>("Hunter")!;
        for (int i = 0; i < 20; i++)
        {
            var o = world.CreateObject("Character " + i);
            o.Transform.Position = new Vector3(i * 2, 0, 0);
            var director = new Director();
            if (i % 2 == 0)
            {
                o.AddComponent<SkinnedMeshRenderer>().Model = boss;
                var animator = o.AddComponent<Animator>();
                animator.Model = boss;
                director.Animator = animator;
            }
            else
            {
                o.AddComponent<SkinnedMeshRenderer>().Model = hunter;
                var legacy = o.AddComponent<ClipAnimation>();
                legacy.Model = hunter;
                director.Legacy = legacy;
            }
            o.AddComponent(director);
        }
        // By frame 120 each clip switch in Director has come up at least once, "Hurt" at frame 97
        // being the last to appear, so first-use allocations fall before the measurement.
        for (int i = 0; i < 120; i++)
            world.RunFrame(1f / 60f);

        var hand = world.Find("Character 0")!.GetComponent<SkinnedMeshRenderer>()!.FindBone("RightClaw")!;
        var before = hand.Position;
        // The counter covers this thread only. The bone is looked up before this point to keep the
        // lookup out of the result.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
            world.RunFrame(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // Shows that the clips really moved the claw; a world that animated nothing would also
        // allocate nothing.
        Assert.NotEqual(before, hand.Position);
    }
}
