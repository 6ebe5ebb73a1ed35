using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.Rendering;

public class MeshRendererTests
{
    private static Material Skin()
    {
        var m = new Material("Skin") { MainColor = Color.Gray };
        m.SetColor("_maskColor", Color.White);
        m.SetColor("_emmision", Color.Black);
        return m;
    }

    // Two renderers in a fresh scene that list the same shared materials.
    private static (MeshRenderer A, MeshRenderer B) TwoRenderers(params Material?[] materials)
    {
        MeshRenderer a = null!, b = null!;
        TestScenes.Load(scene =>
        {
            a = scene.CreateObject("A").AddComponent<MeshRenderer>();
            b = scene.CreateObject("B").AddComponent<MeshRenderer>();
            a.SharedMaterials = [.. materials];
            b.SharedMaterials = [.. materials];
        });
        return (a, b);
    }

    [Fact]
    public void EachRendererGetsItsOwnCopiesOnceAndTheSharedMaterialStaysAsAuthored()
    {
        var body = new Material("Body");
        var skin = Skin();
        var (a, b) = TwoRenderers(body, skin);

        var first = a.Materials;
        var again = a.Materials;
        Assert.NotSame(first, again);
        Assert.Same(first[1], again[1]);
        Assert.NotSame(skin, first[1]);
        Assert.NotSame(first[1], b.Materials[1]);

        first[1]!.MainColor = Color.Red;
        first[1]!.SetColor("_maskColor", Color.Blue);
        Assert.Equal(Color.Red, a.Materials[1]!.MainColor);
        Assert.Equal(Color.Blue, a.DrawMaterials[1]!.GetColor("_maskColor"));
        Assert.Equal(Color.Gray, skin.MainColor);
        Assert.Equal(Color.White, skin.GetColor("_maskColor"));
        Assert.Equal(Color.Gray, b.Materials[1]!.MainColor);
    }

    [Fact]
    public void WritingTheListBackReplacesItWholeAndForeignMaterialsAreCopiedAtTheNextRead()
    {
        var skin = Skin();
        var other = new Material("Other");
        MeshRenderer r = null!;
        TestScenes.Load(scene =>
        {
            r = scene.CreateObject("R").AddComponent<MeshRenderer>();
            r.SharedMaterials = [skin];
        });
        var own = r.Materials;
        r.Materials = [own[0], other, null];
        Assert.Equal(3, r.DrawMaterials.Count);
        Assert.Same(own[0], r.DrawMaterials[0]);
        Assert.Same(other, r.DrawMaterials[1]);

        var read = r.Materials;
        Assert.Same(own[0], read[0]);
        Assert.NotSame(other, read[1]);
        Assert.Equal("Other", read[1]!.Name);
        Assert.Null(read[2]);
    }

    [Fact]
    public void CopiesOfAnObjectTintTheirOwnMaterials()
    {
        var skin = Skin();
        var template = SceneObject.CreateTemplate("Unit");
        template.AddComponent<MeshRenderer>().SharedMaterials = [skin];
        var (world, scene) = TestScenes.Load(_ => { });

        var first = scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        var mats = first.Materials;
        mats[0]!.MainColor = Color.Red;
        first.Materials = mats;
        var second = scene.Instantiate(first.SceneObject).GetComponent<MeshRenderer>()!;
        var secondOwn = second.Materials[0]!;

        Assert.NotSame(mats[0], secondOwn);
        Assert.Equal(Color.Red, secondOwn.MainColor);
        secondOwn.MainColor = Color.Blue;
        Assert.Equal(Color.Red, first.Materials[0]!.MainColor);
        Assert.Equal(Color.Gray, skin.MainColor);
        Assert.Equal(2, world.Rendering.MeshRenderers.Count);
    }

    [Fact]
    public void OwnColorsAreDrawnOverTheSharedMaterialsWithoutChangingThem()
    {
        var body = new Material("Body");
        var skin = Skin();
        var (a, b) = TwoRenderers(body, skin, null);

        a.SetColor(1, "_emmision", Color.Red);
        a.SetColor(1, Material.MainColorProperty, Color.Blue);
        a.SetColor(1, "_emmision", Color.Green);
        a.SetColor(0, "_maskColor", Color.Yellow);

        Assert.True(a.HasOwnColors);
        Assert.False(b.HasOwnColors);
        Assert.Equal(Color.Green, a.GetColor(1, "_emmision"));
        Assert.Equal(Color.Blue, a.GetColor(1, Material.MainColorProperty));
        Assert.Equal(Color.Yellow, a.GetColor(0, "_maskColor"));
        // What it has not set of its own comes from the material at that position.
        Assert.Equal(Color.White, a.GetColor(1, "_maskColor"));
        Assert.False(a.TryGetColor(0, "_emmision", out _));
        Assert.False(a.TryGetColor(2, "_emmision", out _));
        Assert.False(a.TryGetColor(7, "_emmision", out _));

        // Neither the shared materials nor the other renderer see any of it, and nothing was copied.
        Assert.Same(skin, a.DrawMaterials[1]);
        Assert.Equal(Color.Black, skin.GetColor("_emmision"));
        Assert.Equal(Color.Gray, skin.MainColor);
        Assert.False(body.HasProperty("_maskColor"));
        Assert.Equal(Color.Black, b.GetColor(1, "_emmision"));
    }

    [Fact]
    public void CopiesShareTheListUntilOneChangesItAndStartWithTheOriginalsOwnColors()
    {
        var skin = Skin();
        var other = new Material("Other");
        var template = SceneObject.CreateTemplate("Unit");
        var original = template.AddComponent<MeshRenderer>();
        original.SharedMaterials = [skin];
        original.SetColor(0, "_emmision", Color.Red);
        var (_, scene) = TestScenes.Load(_ => { });

        var first = scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Red, first.GetColor(0, "_emmision"));
        first.SetColor(0, "_emmision", Color.Blue);
        second.SharedMaterial = other;
        _ = first.Materials;

        Assert.Equal(Color.Red, original.GetColor(0, "_emmision"));
        Assert.Equal(Color.Red, second.GetColor(0, "_emmision"));
        Assert.Same(skin, original.DrawMaterials[0]);
        Assert.Same(other, second.DrawMaterials[0]);
        Assert.NotSame(skin, first.DrawMaterials[0]);
        Assert.Equal("Skin", first.DrawMaterials[0]!.Name);
        Assert.Equal(Color.Blue, first.GetColor(0, "_emmision"));
    }

    [Fact]
    public void SpriteMaskHandsOutANewNotEqualCopyEachTime()
    {
        SpriteMask mask = null!;
        UIImage plain = null!;
        TestScenes.Load(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var m = canvas.CreateChild("Mask");
            m.AddComponent<UIRect>();
            mask = m.AddComponent<SpriteMask>();
            var p = canvas.CreateChild("Plain");
            p.AddComponent<UIRect>();
            plain = p.AddComponent<UIImage>();
        });
        var one = mask.GetRenderMaterial();
        var two = mask.GetRenderMaterial();
        Assert.NotSame(one, two);
        Assert.NotSame(plain.GetRenderMaterial(), one);
        Assert.Equal(6, one.GetInt("_StencilComp"));
        Assert.Equal(6, two.GetInt("_StencilComp"));
        Assert.Equal((int)StencilCompare.Always, plain.GetRenderMaterial().GetInt("_StencilComp"));
        Assert.Equal(plain.GetRenderMaterial().Shader, one.Shader);

        var own = new Material("Custom") { Shader = "UI-Custom" };
        mask.Material = own;
        Assert.Equal("UI-Custom", mask.GetRenderMaterial().Shader);
        Assert.False(own.HasProperty("_StencilComp"));
    }

    [Fact]
    public void RegistryFollowsActivationAndDropsAnUnloadedScene()
    {
        var (world, scene) = TestScenes.Load(s =>
        {
            s.CreateObject("R1").AddComponent<MeshRenderer>();
            s.CreateObject("R2").AddComponent<MeshRenderer>();
            s.CreateObject("T").AddComponent<WorldText>();
        });
        var r1 = scene.Find("R1")!;
        r1.SetActive(false);
        Assert.Single(world.Rendering.MeshRenderers);
        r1.SetActive(true);
        r1.SetActive(true);
        Assert.Equal(2, world.Rendering.MeshRenderers.Count);
        Assert.Single(world.Rendering.WorldTexts);

        world.RegisterScene("Empty", _ => { });
        world.LoadSceneNow("Empty");
        Assert.Empty(world.Rendering.MeshRenderers);
        Assert.Empty(world.Rendering.WorldTexts);
    }

    // Job threads may read a renderer's placement only where no other renderer's read can write to
    // the same node: not a node drawn twice, not under another renderer, not under a parent to be
    // brought up to date.
    [Fact]
    public void A_renderer_is_readable_in_parallel_only_when_no_other_read_writes_its_nodes()
    {
        MeshRenderer alone = null!, top = null!, under = null!, first = null!, second = null!, moved = null!;
        SceneObject holder = null!;
        TestScenes.Load(scene =>
        {
            alone = scene.CreateObject("Alone").AddComponent<MeshRenderer>();
            top = scene.CreateObject("Top").AddComponent<MeshRenderer>();
            under = scene.CreateObject("Under", scene.CreateObject("Between", top.Node).Node).AddComponent<MeshRenderer>();
            var twice = scene.CreateObject("Twice");
            first = twice.AddComponent<MeshRenderer>();
            second = twice.AddComponent<MeshRenderer>();
            holder = scene.CreateObject("Holder");
            moved = scene.CreateObject("Moved", holder.Node).AddComponent<MeshRenderer>();
        });
        _ = holder.Node.LocalToWorld;
        _ = moved.Node.LocalToWorld;

        Assert.True(alone.ReadableInParallel);
        Assert.True(top.ReadableInParallel);
        Assert.False(under.ReadableInParallel);
        Assert.False(first.ReadableInParallel);
        Assert.False(second.ReadableInParallel);
        Assert.True(moved.ReadableInParallel);

        holder.Node.LocalPosition = new System.Numerics.Vector3(1f, 0f, 0f);
        Assert.False(moved.ReadableInParallel);
        _ = holder.Node.LocalToWorld;
        Assert.True(moved.ReadableInParallel);

        under.Node.SetParent(null);
        Assert.True(under.ReadableInParallel);
    }
}
