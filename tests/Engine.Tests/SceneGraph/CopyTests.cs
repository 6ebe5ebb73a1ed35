/*
 * Checks what Scene.Instantiate makes of an object tree. Build sets up a template with children
 * and a Wiring component whose fields cover many kinds of value: plain values, references into the
 * tree and out of it, collections, delegates and assets. Tests instantiate the template and
 * compare the copy with the fixture: references into the original tree must lead to the matching
 * place in the copy, references out of it must stay, and changes to the copy's collections must
 * not reach the original. Others cover live, inactive and destroyed originals, where the journal
 * shows when lifecycle hooks run.
 */
using System.Collections;
using System.Numerics;
using Volley.Engine.Events;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.SceneGraph;

public class CopyTests
{
    /// <summary>
    /// Unlike Shared below, which is not marked Serializable, a Slot is copied as a new instance,
    /// with the references inside it redirected into the copy.
    /// </summary>
    [Serializable]
    internal sealed class Slot
    {
        public SceneNode? node;
        public List<SceneObject> objects = new();
        public int count;
    }

    internal struct Link
    {
        public Component? component;
        public float weight;
    }

    internal sealed class Shared
    {
        public int value;
    }

    internal sealed class Material : Asset
    {
    }

    internal sealed class Wiring : Probe
    {
        public int number;
        public string text = "";
        public Vector3 point;
        public DayOfWeek day;
        public SceneNode? childNode;
        public SceneObject? childObject;
        public Wiring? child;
        public Wiring? self;
        public List<SceneNode> nodes = new();
        public Component[] components = [];
        public Slot slot = new();
        public Link link;
        public object? boxed;
        /// <summary>
        /// The comparer must survive copying: the key goes in as "Child" and is looked up in the
        /// copy as "CHILD".
        /// </summary>
        public Dictionary<string, SceneNode> byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<SceneObject> set = new();
        public Queue<int> queue = new();
        public Stack<string> stack = new();
        public int[,] grid = new int[2, 2];
        public SceneObject? outside;
        public Material? material;
        public Shared? shared;
        public BoundEvent onPing = new();
        public Action? callback;
        public Func<string>? closure;
        public Routine? running;
        /// <summary>
        /// The original's value is 0, so 1 on the copy means one call of OnCopied there.
        /// </summary>
        public int copiedCalls;

        public void Ping() => Journal.Note(this, "ping");

        protected internal override void OnCopied() => copiedCalls++;
    }

    internal sealed class Facts : Component
    {
        /// <summary>
        /// Both fields hold float arrays; the attribute makes the copy refer to this very array,
        /// while own gets a new one with equal contents.
        /// </summary>
        [ShareInCopies]
        public float[] table = [1f, 2f];
        public float[] own = [3f];
    }

    private sealed class Fixture
    {
        public required TestWorld World;
        public required SceneObject Template;
        public required SceneObject Child;
        public required SceneObject Grandchild;
        public required SceneObject Outside;
        public required Wiring Root;
        public required Wiring ChildWiring;
        public required Material Material;
        public required Shared Shared;
    }

    /// <summary>
    /// Builds the tree T with children C and D and, under C, the inactive G. Wiring sits on T and
    /// C, and a third one on an outside object in the scene. The lists mix inside and outside
    /// references, so that a single list shows both rules at work.
    /// </summary>
    private static Fixture Build()
    {
        var w = TestWorld.Empty();
        var outside = w.Scene.CreateObject("outside");
        var outsideWiring = outside.AddComponent<Wiring>();
        var template = SceneObject.CreateTemplate("T");
        template.Tag = "unit";
        template.Layer = 7;
        template.Node.LocalPosition = new Vector3(1f, 0f, 0f);
        template.Node.LocalEulerAngles = new Vector3(0f, 165f, 0f);
        template.Node.LocalScale = new Vector3(2f);
        var child = template.CreateChild("C");
        child.Node.LocalPosition = new Vector3(0f, 3f, 0f);
        var grandchild = child.CreateChild("G");
        grandchild.SetActive(false);
        template.CreateChild("D");

        var root = template.AddComponent<Wiring>();
        var childWiring = child.AddComponent<Wiring>();
        var material = new Material();
        var shared = new Shared { value = 5 };
        root.number = 42;
        root.text = "hello";
        root.point = new Vector3(1f, 2f, 3f);
        root.day = DayOfWeek.Friday;
        root.childNode = child.Node;
        root.childObject = child;
        root.child = childWiring;
        root.self = root;
        root.nodes = [child.Node, grandchild.Node, outside.Node];
        root.components = [childWiring, root, outsideWiring];
        root.slot = new Slot { node = grandchild.Node, objects = [child, outside], count = 3 };
        root.link = new Link { component = childWiring, weight = 0.5f };
        // A boxed struct is an object on the heap. The copy needs a box of its own, since
        // redirecting the component in a common box would change the original too.
        root.boxed = new Link { component = childWiring, weight = 1.5f };
        root.byName["Child"] = child.Node;
        root.set.Add(grandchild);
        root.queue.Enqueue(1);
        root.queue.Enqueue(2);
        root.stack.Push("bottom");
        root.stack.Push("top");
        root.grid[1, 0] = 9;
        root.outside = outside;
        root.material = material;
        root.shared = shared;
        // Three listeners bound to the root, to a child and to an outside object, in that order;
        // the first two must move to the copy and the third must stay.
        root.onPing.AddListener(root.Ping);
        root.onPing.AddListener(childWiring.Ping);
        root.onPing.AddListener(outsideWiring.Ping);
        root.callback = childWiring.Ping;
        string suffix = "!";
        // The lambda captures root and suffix, so its target is a closure object and not a
        // component; copying must reach the root held inside it.
        root.closure = () => root.Name + suffix;

        return new Fixture
        {
            World = w,
            Template = template,
            Child = child,
            Grandchild = grandchild,
            Outside = outside,
            Root = root,
            ChildWiring = childWiring,
            Material = material,
            Shared = shared,
        };
    }

    [Fact]
    public void A_copy_has_the_whole_tree_with_names_flags_and_local_placement()
    {
        var f = Build();
        var parent = f.World.Scene.CreateObject("parent");
        parent.Node.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Node.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // Takes sibling index 0, so the copy's index 1 shows that it is added after existing
        // children.
        parent.CreateChild("earlier");

        var copy = f.World.Scene.Instantiate(f.Template, parent.Node);

        Assert.False(copy.IsTemplate);
        Assert.Same(f.World.Scene, copy.Scene);
        Assert.Same(parent.Node, copy.Node.Parent);
        Assert.Equal(1, copy.Node.SiblingIndex);
        Assert.Equal(("T", "unit", 7), (copy.Name, copy.Tag, copy.Layer));
        // Local values are taken over unchanged; the parent's offset of 10 and its 90 degree turn
        // must not be worked into them.
        Assert.Equal(new Vector3(1f, 0f, 0f), copy.Node.LocalPosition);
        Assert.Equal(new Vector3(0f, 165f, 0f), copy.Node.LocalEulerAngles);
        Assert.Equal(new Vector3(2f), copy.Node.LocalScale);
        Assert.Equal(["C", "D"], copy.Node.Children.Select(n => n.Name));
        var child = copy.Node.GetChild(0).SceneObject;
        Assert.Equal(new Vector3(0f, 3f, 0f), child.Node.LocalPosition);
        var grandchild = Assert.Single(child.Node.Children).SceneObject;
        Assert.Equal("G", grandchild.Name);
        Assert.False(grandchild.ActiveSelf);
        Assert.True(child.ActiveInScene);
        Assert.Contains(grandchild, f.World.Scene.Objects);
        Assert.Equal(2, copy.Components.Count + child.Components.Count);
    }

    [Fact]
    public void A_copy_s_fields_are_copied_and_references_into_the_original_point_into_the_copy()
    {
        var f = Build();
        var copy = f.World.Scene.Instantiate(f.Template);
        var root = copy.GetComponent<Wiring>()!;
        var child = copy.Node.GetChild(0).SceneObject;
        var childWiring = child.GetComponent<Wiring>()!;
        var grandchild = child.Node.GetChild(0).SceneObject;

        Assert.NotSame(f.Root, root);
        Assert.Equal((42, "hello", new Vector3(1f, 2f, 3f), DayOfWeek.Friday), (root.number, root.text, root.point, root.day));
        Assert.Same(child.Node, root.childNode);
        Assert.Same(child, root.childObject);
        Assert.Same(childWiring, root.child);
        Assert.Same(root, root.self);
        Assert.Equal([child.Node, grandchild.Node, f.Outside.Node], root.nodes);
        Assert.Equal([childWiring, root, f.Outside.GetComponent<Wiring>()!], root.components);
        Assert.NotSame(f.Root.slot, root.slot);
        Assert.Same(grandchild.Node, root.slot.node);
        Assert.Equal([child, f.Outside], root.slot.objects);
        Assert.Equal(3, root.slot.count);
        Assert.Same(childWiring, root.link.component);
        Assert.Equal(0.5f, root.link.weight);
        var boxed = Assert.IsType<Link>(root.boxed);
        Assert.Same(childWiring, boxed.component);
        // Reads the original's box after the copy was made, to show that it was not redirected in
        // place.
        Assert.Same(f.ChildWiring, ((Link)f.Root.boxed!).component);
        Assert.Same(child.Node, root.byName["CHILD"]);
        Assert.Equal([grandchild], root.set);
        Assert.Equal([1, 2], root.queue);
        // A stack lists its top first; pushing onto a new one in that order would turn it upside
        // down.
        Assert.Equal(["top", "bottom"], root.stack);
        Assert.Equal(9, root.grid[1, 0]);
        // Outside references and assets stay; plain classes are shared.
        Assert.Same(f.Outside, root.outside);
        Assert.Same(f.Material, root.material);
        Assert.Same(f.Shared, root.shared);
    }

    [Fact]
    public void A_copy_shares_no_collection_with_the_original()
    {
        var f = Build();
        var root = f.World.Scene.Instantiate(f.Template).GetComponent<Wiring>()!;

        // The changes go to the copy alone, so a collection that is still shared would show up
        // below as an emptied or altered original.
        root.nodes.Clear();
        root.components[0] = null!;
        root.slot.objects.Clear();
        root.byName.Clear();
        root.set.Clear();
        root.queue.Clear();
        root.stack.Clear();
        root.grid[1, 0] = 0;
        root.onPing.RemoveAllListeners();

        Assert.Equal(3, f.Root.nodes.Count);
        Assert.Same(f.ChildWiring, f.Root.components[0]);
        Assert.Equal(2, f.Root.slot.objects.Count);
        Assert.Single(f.Root.byName);
        Assert.Single(f.Root.set);
        Assert.Equal(2, f.Root.queue.Count);
        Assert.Equal(2, f.Root.stack.Count);
        Assert.Equal(9, f.Root.grid[1, 0]);
        Assert.Equal(3, f.Root.onPing.ListenerCount);
    }

    [Fact]
    public void A_field_marked_as_shared_in_copies_keeps_the_original_s_instance_and_the_others_are_copied()
    {
        var w = TestWorld.Empty();
        var template = SceneObject.CreateTemplate("T");
        var facts = template.AddComponent<Facts>();

        var copy = w.Scene.Instantiate(template).GetComponent<Facts>()!;

        Assert.Same(facts.table, copy.table);
        Assert.NotSame(facts.own, copy.own);
        Assert.Equal(facts.own, copy.own);
    }

    [Fact]
    public void Delegates_bound_to_the_original_s_components_are_bound_to_the_copy_s_and_others_stay()
    {
        var f = Build();
        f.Outside.Name = "outside";
        var copy = f.World.Scene.Instantiate(f.Template);
        copy.Name = "copy";
        copy.Node.GetChild(0).SceneObject.Name = "copy-child";
        var root = copy.GetComponent<Wiring>()!;
        f.World.Journal.Take();

        root.onPing.Invoke();
        root.callback!();

        // Three lines come from the event, in the order its listeners were added, and the fourth
        // from callback.
        Assert.Equal(["copy:ping", "copy-child:ping", "outside:ping", "copy-child:ping"], f.World.Journal.Take());
        // Name is read when the closure runs, so the rename shows up; the original's closure still
        // sees the template.
        Assert.Equal("copy!", root.closure!());
        Assert.Equal("T!", f.Root.closure!());
        // A rebound listener is still one the copy can remove.
        root.onPing.RemoveListener(root.Ping);
        // Delegates are equal when target and method are, so a fresh root.Ping matches the rebound
        // listener and 3 becomes 2.
        Assert.Equal(2, root.onPing.ListenerCount);
    }

    [Fact]
    public void A_copy_of_a_live_object_is_created_at_once_starts_next_frame_and_runs_none_of_the_original_s_routines()
    {
        var w = TestWorld.Empty();
        var original = w.Scene.CreateObject("live").AddComponent<Wiring>();
        original.SceneObject.CreateChild("live-child").AddComponent<Probe>();
        w.Step();
        original.running = original.StartRoutine(Forever());
        w.Journal.Take();

        var copy = w.Scene.Instantiate(original.SceneObject);
        copy.Name = "copy";
        copy.Node.GetChild(0).SceneObject.Name = "copy-child";
        var wiring = copy.GetComponent<Wiring>()!;

        // The copy carries the name "live" until it is renamed, so these lines are its own: the
        // hooks ran inside Instantiate, before the next statement.
        Assert.Equal(["live:Create", "live:Activate", "live-child:Create", "live-child:Activate"], w.Journal.Take());
        // The handle belongs to the original's routine and is not carried over; otherwise the copy
        // would hold a handle to a routine it does not own.
        Assert.Null(wiring.running);
        Assert.Equal(1, wiring.copiedCalls);
        Assert.Equal(0, original.copiedCalls);
        Assert.Equal(1, w.World.Routines.ActiveCount);

        w.Step();
        // Both starts come before the first update of the frame, and the copy then updates after
        // the older objects.
        Assert.Equal(["copy:Start", "copy-child:Start", "live:Update", "live-child:Update", "copy:Update", "copy-child:Update"], w.Journal.Take());
        Assert.False(original.running.IsDone);
    }

    [Fact]
    public void A_copy_of_an_inactive_original_stays_uncreated_until_it_is_activated()
    {
        var f = Build();
        f.Template.SetActive(false);
        f.World.Journal.Take();

        var copy = f.World.Scene.Instantiate(f.Template);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(f.World.Journal.Take());

        copy.SetActive(true);
        // G and D have no components, so T and C alone leave lines, the parent before its child.
        Assert.Equal(["T:Create", "T:Activate", "C:Create", "C:Activate"], f.World.Journal.Take());
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        var w = TestWorld.Empty();
        var old = w.Scene.CreateObject("old");
        // Loading a scene destroys the objects of the one before, and w.Scene is read after that,
        // inside the lambda.
        w.World.LoadSceneNow("Test");

        Assert.Throws<ObjectDisposedException>(() => w.Scene.Instantiate(old));
    }

    /// <summary>
    /// Never ends by itself, so the routine count and IsDone reflect the copying and not a routine
    /// running out.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
