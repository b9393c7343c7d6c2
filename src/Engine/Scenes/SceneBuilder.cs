/*
 * Builds a tree of objects from a description by recursion, then checks the result as a whole.
 * BuildScene and BuildTemplate run Build for each top-level object, hand the roots to the binder
 * and call Finish, which resolves references and throws if anything went wrong. Builder and binder
 * write to one problem list, so mistakes are gathered across the file. A template is built by a
 * nested SceneBuilder with its own roots, and its problems are passed up to the outer one.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// Makes detached objects from descriptions: components with their fields set, templates expanded,
/// references resolved. Nothing becomes live here, so a failure leaves the world untouched.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly World _world;
    private readonly List<SceneProblem> _problems = [];
    private readonly FieldBinder _binder;
    /// <summary>
    /// Nesting level of the template being expanded; a nested builder starts from its parent's
    /// value, so the count runs through the whole chain.
    /// </summary>
    private int _templateDepth;

    public SceneBuilder(World world, string file)
    {
        _world = world;
        _binder = new FieldBinder(world, file, _problems);
    }

    public List<GameObject> BuildScene(SceneDescription scene)
    {
        var roots = new List<GameObject>();
        foreach (var d in scene.Objects)
        {
            var o = Build(d, null);
            // Null means Build has already recorded why; the loop goes on to find further
            // problems, and Finish throws in the end.
            if (o != null)
            {
                roots.Add(o);
                _binder.Roots.Add(o);
            }
        }
        // Only after the loop, because a path may name an object that stands later in the file.
        Finish();
        return roots;
    }

    public GameObject BuildTemplate(Template template)
    {
        var root = Build(template.Root, null);
        if (root != null)
            _binder.Roots.Add(root);
        Finish();
        // Root is null only after a recorded problem, and then Finish has thrown before this line.
        return root!;
    }

    private void Finish()
    {
        // Must precede the count, as wrong paths add their problems here.
        _binder.ResolveReferences();
        if (_problems.Count > 0)
            throw new SceneLoadException(_problems);
    }

    private GameObject? Build(ObjectDescription d, GameObject? parent)
    {
        GameObject o;
        if (d.Template != null)
        {
            var made = Expand(d);
            // The description's own components and children are skipped as well, as there is no
            // object to put them on.
            if (made == null)
                return null;
            o = made;
            // An empty name keeps the template's. Paths inside the template were resolved before
            // this renaming, so they are not affected by it.
            if (d.Name.Length > 0) o.Name = d.Name;
        }
        else
        {
            o = new GameObject(_world, d.Name);
        }
        if (parent != null)
            o.Transform.SetParent(parent.Transform, keepWorld: false);
        if (d.Tag != null) o.Tag = d.Tag;
        // Null means "not written" and leaves the template's value, or a new object's default, in
        // place.
        if (d.Position is { } p) o.Transform.LocalPosition = p;
        if (d.Rotation is { } r) o.Transform.LocalEulerAngles = r;
        if (d.Scale is { } s) o.Transform.LocalScale = s;
        if (!d.Active) o.SetActive(false);
        if (d.Persistent) o.IsPersistent = true;

        foreach (var c in d.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(c.Type)!;
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                _problems.Add(new SceneProblem(c.File, c.Line, d.Name, $"{c.Type.Name} could not be made: {ex.InnerException?.Message}"));
                continue;
            }
            // Attached before binding, so the component already has its object when its settings
            // are applied.
            o.AddComponent(component);
            if (component is Behaviour b && !c.Enabled)
                b.Enabled = false;
            _binder.Bind(component, c.Fields, o, $"{d.Name}.{c.Type.Name}");
        }
        // The result can be ignored: a child attaches itself to its parent, and a failed one has
        // left its problem in the list.
        foreach (var child in d.Children)
            Build(child, o);
        // Runs after binding and after the children, so the materials are set and the whole
        // subtree exists. Tints add up through the levels: 0.5 on a child and 0.5 on its parent
        // leave a quarter of the colour.
        if (d.Tint is { } tint)
            Tint(o, tint);
        if (d.Static)
            MarkStatic(o);
        return o;
    }

    private static void Tint(GameObject o, Color tint)
    {
        var renderers = new List<IMaterialRenderer>();
        o.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            // A copy, so a material shared with anything outside this object keeps its colour.
            var m = (r.Material ?? Material.Default).Copy();
            m.Color *= tint;
            r.Material = m;
        }
    }

    // Dressing is written as a tree under one parent; saying "static" once there reaches every piece of it.
    private static void MarkStatic(GameObject o)
    {
        var renderers = new List<Renderer>();
        o.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            r.Static = true;
    }

    private GameObject? Expand(ObjectDescription d)
    {
        // The scene says where the name was written, so the library does not report it a second time without a place.
        if (!SceneManager.IsPlainName(d.Template!))
        {
            _problems.Add(new SceneProblem(d.File, d.Line, d.Name, $"\"{LogText.Clip(d.Template!, 80)}\" is not a plain template name"));
            return null;
        }
        var template = _world.Assets.Get(typeof(Template), d.Template!, reportMissing: false) as Template;
        if (template == null)
        {
            _problems.Add(new SceneProblem(d.File, d.Line, d.Name, $"there is no template \"{d.Template}\""));
            return null;
        }
        // Counts depth, not names: a template containing itself is expanded 16 times, and the 17th
        // attempt is reported here instead of recursing until the stack runs out.
        if (++_templateDepth > 16)
        {
            _problems.Add(new SceneProblem(d.File, d.Line, d.Name, $"template \"{d.Template}\" includes itself"));
            // Undone by hand, because this return lies outside the try whose finally does it
            // otherwise.
            _templateDepth--;
            return null;
        }
        try
        {
            // A template's own paths start at its root, so it is built with its own binder.
            var inner = new SceneBuilder(_world, template.Root.File) { _templateDepth = _templateDepth };
            return inner.BuildTemplate(template);
        }
        catch (SceneLoadException ex)
        {
            // The problems keep the template's file and lines; being in this list, they make the
            // outer Finish throw too.
            _problems.AddRange(ex.Problems);
            return null;
        }
        finally
        {
            _templateDepth--;
        }
    }
}
