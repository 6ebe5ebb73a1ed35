namespace Volley.Game.Tests;

public class PoolingTests
{
    private sealed class CreationCount : Component
    {
        public int created;

        protected override void OnCreate() => created++;
    }

    private readonly TestScene _t = new();
    private readonly Pooling _pooling;

    public PoolingTests()
    {
        _pooling = _t.Add("pool").AddComponent<Pooling>();
        _pooling.template = SceneObject.CreateTemplate("unit");
        _pooling.template.AddComponent<Probe>();
    }

    [Fact]
    public void An_empty_unbounded_pool_grows_with_copies_named_by_count()
    {
        var first = _pooling.GetPoolingObject();
        var second = _pooling.GetPoolingObject();
        Assert.Equal(("unit0", "unit1"), (first.Name, second.Name));
        Assert.Equal([first, second], _pooling.pool);
        Assert.Same(_pooling.Node, first.Node.Parent);
        Assert.True(first.ActiveInScene && second.ActiveInScene);
        Assert.NotSame(_pooling.template, first);
    }

    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(3, 5, 3)]
    public void Prefilling_makes_free_copies_up_to_the_count_and_the_bound(int max, int count, int made)
    {
        _pooling.max = max;
        _pooling.template.AddComponent<CreationCount>();
        var first = _pooling.GetPoolingObject();
        _pooling.Prefill(count);
        _pooling.Prefill(count - 2);

        Assert.Equal(made, _pooling.pool.Count);
        Assert.Equal(Enumerable.Range(0, made).Select(i => $"unit{i}"), _pooling.pool.Select(o => o.Name));
        Assert.True(first.ActiveSelf);
        Assert.All(_pooling.pool.Skip(1), o => Assert.False(o.ActiveSelf));
        // Each copy was brought to life once, so its first use is like any later one.
        Assert.All(_pooling.pool, o => Assert.Equal(1, o.GetComponent<CreationCount>()!.created));

        // The filled copies are handed out in order before the pool makes any new one.
        Assert.Same(_pooling.pool[1], _pooling.GetPoolingObject());
        for (int i = 2; i < made; i++)
            _pooling.GetPoolingObject();
        Assert.Equal(made, _pooling.pool.Count);
    }

    [Fact]
    public void The_first_free_object_in_list_order_is_activated_and_reused()
    {
        var objs = Fill(3);
        objs[1].SetActive(false);
        objs[2].SetActive(false);

        Assert.Same(objs[1], _pooling.GetPoolingObject());
        Assert.True(objs[1].ActiveSelf);
        Assert.True(objs[0].ActiveSelf);
        Assert.False(objs[2].ActiveSelf);
        Assert.Equal(3, _pooling.pool.Count);
    }

    [Theory]
    [InlineData(new[] { 149, 3, 64, 63 }, new int[0])]
    [InlineData(new[] { 128, 5, 70 }, new[] { 5 })]
    [InlineData(new[] { 0, 1, 140 }, new[] { 140, 0 })]
    public void Objects_freed_and_taken_back_by_hand_anywhere_in_a_large_pool_are_found_in_list_order(int[] freed, int[] retaken)
    {
        var objs = Fill(150);
        foreach (int i in freed)
            objs[i].SetActive(false);
        foreach (int i in retaken)
            objs[i].SetActive(true);
        var expected = freed.Except(retaken).Order().Select(i => objs[i]).ToList();

        var handed = expected.Select(_ => _pooling.GetPoolingObject()).ToList();

        Assert.Equal(expected, handed);
        Assert.All(objs, o => Assert.True(o.ActiveInScene));
        Assert.Equal("unit150", _pooling.GetPoolingObject().Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_max_reached_and_all_in_use_index_zero_is_handed_out_again(int max)
    {
        _pooling.max = max;
        var objs = Fill(max);
        for (int i = 0; i < 3; i++)
        {
            var again = _pooling.GetPoolingObject();
            Assert.Same(objs[0], again);
            Assert.True(again.ActiveInScene);
        }
        Assert.Equal(max, _pooling.pool.Count);
    }

    [Fact]
    public void The_component_form_returns_the_requested_component_of_a_free_object()
    {
        var objs = Fill(2);
        objs[0].SetActive(false);
        Assert.Same(objs[0].GetComponent<Probe>(), _pooling.GetPoolingObject<Probe>());
    }

    [Fact]
    public void Objects_moved_elsewhere_in_the_scene_are_still_found()
    {
        var obj = Fill(1)[0];
        var elsewhere = _t.Add("board");
        obj.Node.SetParent(elsewhere.Node);
        obj.SetActive(false);
        Assert.Same(obj, _pooling.GetPoolingObject());
        Assert.Same(elsewhere.Node, obj.Node.Parent);
        Assert.Single(_pooling.pool);
    }

    [Fact]
    public void An_object_under_an_inactive_parent_counts_as_free()
    {
        var pre = _t.Add("pre-filled", _t.Add("hidden"));
        pre.Node.Parent!.SceneObject.SetActive(false);
        _pooling.pool.Add(pre);
        Assert.Same(pre, _pooling.GetPoolingObject());
    }

    [Fact]
    public void A_copy_of_an_inactive_template_keeps_its_state()
    {
        _pooling.template.SetActive(false);
        var copy = _pooling.GetPoolingObject();
        Assert.False(copy.ActiveSelf);
    }

    private List<SceneObject> Fill(int count)
    {
        var objs = new List<SceneObject>();
        for (int i = 0; i < count; i++)
            objs.Add(_pooling.GetPoolingObject());
        return objs;
    }
}

public class ParticlePoolingTests
{
    private readonly TestScene _t = new();
    private readonly Pooling _pooling;

    public ParticlePoolingTests()
    {
        _pooling = _t.Add("blood").AddComponent<Pooling>();
        _pooling.template = SceneObject.CreateTemplate("splash");
        _pooling.template.AddComponent<ParticleEffect>().Duration = 1f;
    }

    private ParticleEffect[] Two()
    {
        var a = _pooling.GetPoolingObject<ParticleEffect>();
        a.Play();
        var b = _pooling.GetPoolingObject<ParticleEffect>();
        return [a, b];
    }

    [Fact]
    public void A_finished_effect_is_handed_out_while_its_object_stays_active()
    {
        var fx = Two();
        fx[1].Play();
        _t.Step(3, 0.1f);
        fx[0].Play();
        _t.Step(8, 0.1f);
        Assert.True(fx[0].IsPlaying);
        Assert.False(fx[1].IsPlaying);

        Assert.Same(fx[1], _pooling.GetPoolingObject<ParticleEffect>());
        Assert.True(fx[1].SceneObject.ActiveInScene);
        Assert.Equal(2, _pooling.pool.Count);
    }

    [Fact]
    public void An_inactive_stopped_effect_is_handed_out_without_activating_it()
    {
        var fx = Two();
        fx[0].SceneObject.SetActive(false);
        fx[0].Stop();
        Assert.Same(fx[0], _pooling.GetPoolingObject<ParticleEffect>());
        Assert.False(fx[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Only_particle_requests_take_active_finished_effects()
    {
        var fx = Two();
        fx[0].Stop();
        var plain = _pooling.GetPoolingObject();
        Assert.DoesNotContain(plain, fx.Select(f => f.SceneObject));
        Assert.Equal("splash2", plain.Name);
    }

    [Fact]
    public void While_every_effect_plays_the_pool_grows()
    {
        var fx = Two();
        fx[1].Play();
        var third = _pooling.GetPoolingObject<ParticleEffect>();
        Assert.DoesNotContain(third, fx);
        Assert.Equal(3, _pooling.pool.Count);
    }
}
