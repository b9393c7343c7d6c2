using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// Draws a rigged model whose bones are objects below this one, so game code and clips move them like any
/// transform and can read where a hand or the head is. Setting <see cref="Model"/> makes the bone objects
/// in their bind pose (reusing children that already carry a bone's name), so scene files can name them
/// in references ("Boss/Model/Hips/Spine/Chest/Neck/Head"). The backend skins the mesh on the GPU.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour, IMaterialRenderer
{
    private SkinnedModel? _model;
    private Transform[] _bones = [];

    public SkinnedModel? Model
    {
        get => _model;
        set
        {
            _model = value;
            if (Owner != null)
                MakeBones();
        }
    }

    /// <summary>Colour, texture, emission and shader, as for <see cref="MeshRenderer"/>; each renderer holds its own.</summary>
    public Material Material { get; set; } = new();

    /// <summary>The material drawn, never null even when a scene set it to nothing.</summary>
    public Material DrawnMaterial => Material ?? Material.Default;

    /// <summary>The bone objects in the rig's order (parents before children).</summary>
    public IReadOnlyList<Transform> Bones => _bones;

    /// <summary>The first root bone, or null without a model.</summary>
    public Transform? RootBone => _bones.Length > 0 ? _bones[0] : null;

    public Transform? FindBone(string name)
    {
        if (_model == null)
            return null;
        int i = _model.BoneIndex(name);
        return i >= 0 && i < _bones.Length ? _bones[i] : null;
    }

    /// <summary>
    /// Per bone, from the model's bind space to the world as the bones stand now: a bind-pose vertex times
    /// its bones' matrices, weighted, is where it is drawn. Returns how many were written.
    /// </summary>
    public int GetSkinMatrices(Span<Matrix4x4> into)
    {
        if (_model == null)
            return 0;
        int n = Math.Min(Math.Min(_bones.Length, _model.Bones.Count), into.Length);
        var rig = _model.Bones;
        for (int i = 0; i < n; i++)
            into[i] = rig[i].InverseBind * _bones[i].LocalToWorld;
        return n;
    }

    protected override void OnCreate()
    {
        // Made in code before the component was attached: the bones come now.
        if (_model != null && _bones.Length != _model.Bones.Count)
            MakeBones();
    }

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);

    private void MakeBones()
    {
        if (_model == null)
        {
            _bones = [];
            return;
        }
        var rig = _model.Bones;
        var bones = new Transform[rig.Count];
        for (int i = 0; i < rig.Count; i++)
        {
            var b = rig[i];
            var parent = b.Parent >= 0 ? bones[b.Parent] : Transform;
            var bone = ChildNamed(parent, b.Name) ?? NewChild(parent, b.Name);
            bone.LocalPosition = b.Position;
            bone.LocalRotation = b.Rotation;
            bone.LocalScale = Vector3.One;
            bones[i] = bone;
        }
        _bones = bones;
    }

    private static Transform? ChildNamed(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name && !c.GameObject.IsDestroyed)
                return c;
        }
        return null;
    }

    private Transform NewChild(Transform parent, string name)
    {
        // While a scene is being built its objects are detached; they go live together with it.
        if (GameObject.IsLive)
            return World.CreateObject(name, parent).Transform;
        var o = new GameObject(World, name);
        o.Transform.SetParent(parent, keepWorld: false);
        return o.Transform;
    }
}
