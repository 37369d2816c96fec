/*
 * Checks how Instantiate copies a tree of objects, from a template and from a live object.
 * References that lead into the copied tree must lead to the matching part of the copy, and
 * references that lead out of it must stay as they are. Linker holds one field of each kind under
 * test, links parts of the tree together, and records its own waking and cloning, so the tests can
 * compare source and copy field by field.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Core;

public class TemplateCopyTests
{
    sealed class Linker : Component
    {
        public GameObject? _goChild;
        public Transform? _child;
        public Linker? _childLinker;
        public GameObject? _goOutside;
        public Template? _template;
        public List<GameObject> _list = new();
        public Linker?[] _linkers = [];
        public int[] _numbers = [];
        public int _value;
        /// <summary>
        /// Set by OnCloned on the copy, with the component it was copied from, so it stays null on
        /// one that was never cloned.
        /// </summary>
        public Component? ClonedFrom;
        public int Awakes;

        protected internal override void Awake() => Awakes++;
        protected internal override void OnCloned(Component source) => ClonedFrom = source;
    }

    [Fact]
    public void A_copy_points_inside_itself_and_shares_what_is_outside()
    {
        using var rt = LoopRuntime.WithScene();
        var outside = rt.ActiveScene.CreateObject("Outside");
        var other = new Template("Other");
        var template = new Template("Ball");
        var look = template.CreateChild("Look");
        var root = template.Root.AddComponent<Linker>();
        var lookLinker = look.AddComponent<Linker>();
        root._goChild = look;
        root._child = look.Transform;
        root._childLinker = lookLinker;
        root._goOutside = outside;
        root._template = other;
        root._list = [look, outside];
        root._linkers = [lookLinker, null, root];
        root._numbers = [1, 2];
        root._value = 7;
        // Points back at the root, which makes a cycle: the copy has to close it between its own
        // two linkers.
        lookLinker._childLinker = root;

        var copy = rt.Instantiate(template, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        var c = copy.GetComponent<Linker>()!;
        var copyLook = copy.Transform.Find("Look")!.GameObject;
        var copyLookLinker = copyLook.GetComponent<Linker>()!;

        Assert.NotSame(look, copyLook);
        Assert.Same(copyLook, c._goChild);
        Assert.Same(copyLook.Transform, c._child);
        Assert.Same(copyLookLinker, c._childLinker);
        Assert.Same(c, copyLookLinker._childLinker);
        // The outside object and the other template are not in the copied tree, so the copy keeps
        // the very same references.
        Assert.Same(outside, c._goOutside);
        Assert.Same(other, c._template);
        Assert.Equal([copyLook, outside], c._list);
        // The list itself is new, while its elements follow the same rule: [look, outside] has
        // become [copyLook, outside].
        Assert.NotSame(root._list, c._list);
        // An empty slot stays null and keeps its place.
        Assert.Equal([copyLookLinker, null, c], c._linkers);
        Assert.Equal([1, 2], c._numbers);
        Assert.NotSame(root._numbers, c._numbers);
        Assert.Equal(7, c._value);
        Assert.Same(root, c.ClonedFrom);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // The copy woke at once; the template never does, and is left as it was.
        Assert.Equal((1, 1, 0, 0), (c.Awakes, copyLookLinker.Awakes, root.Awakes, lookLinker.Awakes));
        Assert.Same(look, root._goChild);
        Assert.DoesNotContain(rt.Objects, o => o == template.Root || o == look);
        Assert.Contains(rt.Objects, o => o == copyLook);
    }

    [Fact]
    public void A_copy_of_a_live_object_is_independent_of_it()
    {
        using var rt = LoopRuntime.WithScene();
        var original = rt.ActiveScene.CreateObject("Original");
        var child = rt.ActiveScene.CreateObject("Child", original.Transform);
        var l = original.AddComponent<Linker>();
        l._goChild = child;
        var parent = rt.ActiveScene.CreateObject("Parent");

        var copy = rt.Instantiate(original, Vector3.Zero, Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(copy.Transform.Find("Child")!.GameObject, copy.GetComponent<Linker>()!._goChild);

        original.Destroy();
        // Gives the destruction a frame to run through before the copy and its child are checked.
        rt.Tick(0.02f);
        Assert.False(copy.IsDestroyed);
        Assert.False(copy.GetComponent<Linker>()!._goChild!.IsDestroyed);
    }
}
