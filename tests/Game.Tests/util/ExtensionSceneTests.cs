namespace Volley.Game.Tests;

public class ExtensionSceneTests
{
    private readonly TestScene _t = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CreateInstance_copies_the_tree_under_the_parent_with_local_placement_and_the_asked_state(bool isActive)
    {
        var original = SceneObject.CreateTemplate("unit");
        original.Node.LocalPosition = new Vector3(1, 2, 3);
        original.CreateChild("hat").AddComponent<Probe>();
        var parent = _t.Add("parent");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);

        var copy = Extension.CreateInstance(original, parent, isActive);

        Assert.Same(parent.Node, copy.Node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), copy.Node.Position);
        Assert.Equal(isActive, copy.ActiveSelf);
        Assert.Equal(isActive, copy.ActiveInScene);
        var hat = Assert.Single(copy.Node.Children);
        Assert.NotNull(hat.SceneObject.GetComponent<Probe>());
        Assert.True(original.Node.Children[0].SceneObject.IsTemplate);
    }

    [Fact]
    public void ComponentCompile_returns_the_existing_component_or_adds_one()
    {
        var obj = _t.Add("obj");
        var added = obj.ComponentCompile<Probe>();
        Assert.Same(added, obj.ComponentCompile<Probe>());
        Assert.Single(obj.Components);
    }

    [Fact]
    public void GetParents_runs_from_the_node_to_its_root()
    {
        var root = _t.Add("root");
        var mid = _t.Add("mid", root);
        var leaf = _t.Add("leaf", mid);
        Assert.Equal([leaf.Node, mid.Node, root.Node], Extension.GetParents(leaf.Node));
        Assert.Equal([root.Node], Extension.GetParents(root.Node));
    }

    [Fact]
    public void SortBySiblingIndex_orders_the_named_cases()
    {
        var r = _t.Add("R");
        var first = _t.Add("first", r).AddComponent<Probe>();
        var second = _t.Add("second", r);
        var deep = _t.Add("deep", second).AddComponent<Probe>();
        var parentThenChild = new List<Probe> { deep, second.AddComponent<Probe>() };
        Extension.SortBySiblingIndex(parentThenChild);
        Assert.Equal("second", parentThenChild[0].Name);

        var cousins = new List<Probe> { deep, first };
        Extension.SortBySiblingIndex(cousins);
        Assert.Equal([first, deep], cousins);

        var otherRoot = _t.Add("R2");
        var underOther = _t.Add("x", otherRoot).AddComponent<Probe>();
        var roots = new List<Probe> { underOther, deep };
        Extension.SortBySiblingIndex(roots);
        Assert.Equal([deep, underOther], roots);
    }

    [Fact]
    public void SortBySiblingIndex_gives_depth_first_hierarchy_order_for_any_shuffle()
    {
        // Three roots, uneven depths; the expected order is the depth-first listing.
        var expected = new List<Probe>();
        var rnd = new Random(7);
        for (int r = 0; r < 3; r++)
            Grow(_t.Add($"root{r}"), 3);

        for (int round = 0; round < 20; round++)
        {
            var shuffled = expected.OrderBy(_ => rnd.Next()).ToList();
            Extension.SortBySiblingIndex(shuffled);
            Assert.Equal(expected, shuffled);
        }

        void Grow(SceneObject obj, int depth)
        {
            expected.Add(obj.AddComponent<Probe>());
            if (depth == 0)
                return;
            int children = rnd.Next(0, 4);
            for (int i = 0; i < children; i++)
                Grow(_t.Add($"{obj.Name}.{i}", obj), depth - 1);
        }
    }

    [Fact]
    public void SortByDistance_sorts_lists_arrays_and_direct_children()
    {
        var parent = _t.Add("parent");
        var far = At("far", parent, 5);
        var near = At("near", parent, 1);
        var mid = At("mid", parent, 3);
        At("grandchild", near.SceneObject, -0.5f);

        var list = new List<SceneNode> { far, near, mid };
        Extension.SortByDistance(list, Vector3.Zero);
        Assert.Equal([near, mid, far], list);

        var array = new[] { far, near, mid };
        Assert.Equal([near, mid, far], Extension.SortByDistance(array, Vector3.Zero));
        Assert.Equal([far, near, mid], array);

        Assert.Equal([far, mid, near], Extension.SortByDistance(parent.Node, new Vector3(6, 0, 0)));

        SceneNode At(string name, SceneObject under, float x)
        {
            var n = _t.Add(name, under).Node;
            n.Position = new Vector3(x, 0, 0);
            return n;
        }
    }

    [Fact]
    public void Reference_tests_look_only_at_the_reference()
    {
        var obj = _t.Add("doomed");
        _t.Reload();
        Assert.True(obj.IsDestroyed);
        Assert.False(obj.IsNull());
        Assert.True(obj.IsntNull());
        Assert.True(((SceneObject?)null).IsNull());
        Assert.True(obj.IsSame(obj));
        Assert.True(Extension.IsSame(null, null));
        Assert.True(obj.IsntSame(obj.Node));
        Assert.True(obj.IsntSame(null));
    }
}
