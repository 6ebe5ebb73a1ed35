using System.Numerics;
using Volley.Engine.Animation;
using Volley.Engine.Particles;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tweening;
using Volley.Engine.UI;
using static Volley.Desktop.RendererShowcase.ShowcaseLayout;
using Volley.Game.Art;

namespace Volley.Desktop.RendererShowcase;

/// <summary>
/// The renderer's test and measurement scene (<c>--scene Showcase</c>, <c>--units N</c> with
/// <c>--frame-stats</c> to measure it): every drawing path in one frame. It stays with the window
/// program because it measures the window's own renderer in the real executable, with a crowd as
/// large as asked; the game's art preview shows the game's art and nothing more. A battle field with
/// cannons (one sliding between slots on a tween, all firing with a muzzle effect and a barrel
/// flash), two see-through gates with world-text labels, an enemy tower, crowds of instanced
/// soldiers running and swinging their baked clips, particle bursts along the front, and a UI with
/// a top bar, a buy button, a tuning field being edited, and a tutorial cover with a see-through
/// circle and a finger pointer.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Soldiers on the field when nothing else is asked for.</summary>
    public const int DefaultUnits = 600;

    private const float SlotZ = 1f;
    private const float GateZ = 6.5f;
    private const float FrontZ = 12.5f;
    private const float TowerZ = 20f;

    public static void Build(Scene scene, int units)
    {
        var random = new Random(20261223);
        BuildCamera(scene);
        var effects = BuildField(scene);
        BuildCrowds(scene, random, units);
        BuildUi(scene, effects);
    }

    private static void BuildCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Node.Position = new Vector3(0f, 16f, -14f);
        camera.Node.EulerAngles = new Vector3(38f, 0f, 0f);
        var c = camera.AddComponent<Camera>();
        c.FieldOfView = 44f;
        c.BackgroundColor = Sky;
        c.Far = 200f;
    }

    private static Material Lit(string name, Color color) => new(name) { MainColor = color };

    private static SceneObject Shape(Scene scene, string name, MeshShape shape, Vector3 position, Vector3 scale, params Material[] materials)
    {
        var o = scene.CreateObject(name);
        o.Node.Position = position;
        o.Node.LocalScale = scale;
        o.AddModel(MeshFor(scene, shape), materials);
        return o;
    }

    // One mesh per shape and scene build, so every renderer of a shape batches together.
    private static Mesh MeshFor(Scene scene, MeshShape shape)
    {
        var meshes = scene.FindComponent<MeshLibrary>(includeInactive: true)
            ?? scene.CreateObject("Meshes").AddComponent<MeshLibrary>();
        return meshes.Get(shape);
    }

    private static ParticleEffect Effect(Scene scene, string name, ParticleLook look, float duration)
    {
        var o = scene.CreateObject(name);
        var e = o.AddComponent<ParticleEffect>();
        e.Look = look;
        e.Duration = duration;
        return e;
    }

    private static WorldText Label(Scene scene, string name, string text, Vector3 position, float size, Color color, bool onTop = false)
    {
        var o = scene.CreateObject(name);
        o.Node.Position = position;
        var t = o.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.AlwaysOnTop = onTop;
        return t;
    }

    /// <summary>Ground, slots and cannons, gates and the enemy tower; returns the burst the buy button sets off.</summary>
    private static ParticleEffect BuildField(Scene scene)
    {
        Shape(scene, "Grass", MeshShape.Plane, new Vector3(0f, 0f, 12f), new Vector3(6f, 1f, 6f), Lit("Grass", Grass));
        Shape(scene, "Lane", MeshShape.Plane, new Vector3(0f, 0.01f, 10f), new Vector3(0.84f, 1f, 3.4f), Lit("Lane", Lane));

        var slot = Lit("Slot", new Color(0.55f, 0.5f, 0.42f));
        var carriage = Lit("Carriage", new Color(0.35f, 0.25f, 0.18f));
        var barrel = Lit("Barrel", new Color(0.28f, 0.3f, 0.36f));
        var muzzleLook = new ParticleLook(ParticleKind.Sparks, new Color(1f, 0.9f, 0.4f), new Color(1f, 0.35f, 0.1f), 18, 2.2f, 0.14f, 2f, 11);
        float[] slots = [-3f, -1f, 1f, 3f];
        foreach (float x in slots)
            Shape(scene, "Slot", MeshShape.Cube, new Vector3(x, 0.04f, SlotZ), new Vector3(1.5f, 0.08f, 1.5f), slot);
        for (int i = 0; i < 3; i++)
        {
            var cannon = Shape(scene, $"Cannon {i + 1}", MeshShape.Cannon, new Vector3(slots[i], 0.08f, SlotZ), new Vector3(1.2f), carriage, barrel);
            var fire = cannon.AddComponent<CannonFire>();
            fire.Muzzle = Effect(scene, $"Muzzle {i + 1}", muzzleLook with { Seed = 11 + i }, 0.35f);
            fire.Phase = 0.25f + i * 0.37f;
            var level = Label(scene, "Level", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, 0.5f, Color.White, onTop: true);
            level.Node.SetParent(cannon.Node, keepWorldPosition: false);
            level.Node.LocalPosition = new Vector3(0f, 1.35f, 0f);
            if (i == 2)
            {
                // The third cannon slides between the two right-hand slots.
                var slide = cannon.AddComponent<PingPong>();
                slide.From = new Vector3(slots[2], 0.08f, SlotZ);
                slide.To = new Vector3(slots[3], 0.08f, SlotZ);
                slide.Moves = true;
                slide.ScaleFrom = slide.ScaleTo = new Vector3(1.2f);
                slide.Seconds = 1.4f;
            }
        }

        Gate(scene, "Gate ×2", -2.1f, new Color(0.3f, 0.85f, 0.45f, 0.45f), "×2");
        Gate(scene, "Gate −3", 2.1f, new Color(0.95f, 0.3f, 0.3f, 0.45f), "−3");

        Shape(scene, "Enemy Base", MeshShape.Tower, new Vector3(0f, 0f, TowerZ), new Vector3(2f),
            Lit("Walls", new Color(0.82f, 0.78f, 0.72f)), Lit("Roof", Enemy));
        Label(scene, "Enemy HP", "1 250", new Vector3(0f, 2.4f, TowerZ - 1.8f), 1.1f, Color.White, onTop: true);

        var front = scene.CreateObject("Front Bursts").AddComponent<BurstLoop>();
        front.Centre = new Vector3(0f, 0.4f, FrontZ);
        front.Spread = new Vector3(3.4f, 0.2f, 0.6f);
        front.Interval = 0.12f;
        for (int i = 0; i < 8; i++)
        {
            var look = new ParticleLook(ParticleKind.Burst, i % 2 == 0 ? new Color(0.85f, 0.1f, 0.12f) : new Color(0.95f, 0.95f, 0.9f),
                Color.White, 14, 2.4f, 0.13f, 9.81f, 100 + i);
            front.Add(Effect(scene, "Front Burst", look, 0.6f));
        }
        var party = scene.CreateObject("Tower Confetti").AddComponent<BurstLoop>();
        party.Centre = new Vector3(0f, 4.4f, TowerZ);
        party.Spread = new Vector3(1.2f, 0.3f, 0.2f);
        party.Interval = 1.2f;
        party.Seed = 3;
        var confetti = new ParticleLook(ParticleKind.Confetti, new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.8f, 1f), 40, 5f, 0.2f, 9.81f, 5);
        party.Add(Effect(scene, "Confetti", confetti, 2.2f));

        var bought = Effect(scene, "Bought", confetti with { Count = 30, Speed = 4f, Seed = 9 }, 1.5f);
        bought.Node.Position = new Vector3(0f, 1f, SlotZ);
        return bought;
    }

    private static void Gate(Scene scene, string name, float x, Color color, string text)
    {
        var glass = new Material(name) { MainColor = color, Transparent = true, Shader = "Unlit" };
        var post = Lit("Post", new Color(0.9f, 0.9f, 0.92f));
        Shape(scene, name, MeshShape.Cube, new Vector3(x, 0.8f, GateZ), new Vector3(3.6f, 1.6f, 0.12f), glass);
        Shape(scene, "Post", MeshShape.Cylinder, new Vector3(x - 1.85f, 0.9f, GateZ), new Vector3(0.22f, 0.9f, 0.22f), post);
        Shape(scene, "Post", MeshShape.Cylinder, new Vector3(x + 1.85f, 0.9f, GateZ), new Vector3(0.22f, 0.9f, 0.22f), post);
        Label(scene, name + " Label", text, new Vector3(x, 2.35f, GateZ), 1.0f, Color.White);
    }

    private static void BuildCrowds(Scene scene, Random random, int units)
    {
        var mesh = MeshFor(scene, MeshShape.Unit);
        Material[] allies = [Lit("Ally Body", AllyDark), Lit("Ally", Ally), Mask("Ally Face")];
        Material[] enemies = [Lit("Enemy Body", EnemyDark), Lit("Enemy", Enemy), Mask("Enemy Face")];
        int allyCount = (units * 3 + 4) / 5;
        for (int i = 0; i < units; i++)
        {
            bool ally = i < allyCount;
            var o = scene.CreateObject(ally ? "Ally" : "Enemy");
            float x = (float)(random.NextDouble() * 7.2 - 3.6);
            float start = ally ? SlotZ + 0.8f + (float)random.NextDouble() * 1.2f : TowerZ - 3f + (float)random.NextDouble() * 1.5f;
            float front = ally ? FrontZ - 0.3f - (float)Math.Sqrt(random.NextDouble()) * 4.5f : FrontZ + 0.3f + (float)Math.Sqrt(random.NextDouble()) * 3.5f;
            // Spread over the whole road at the start, so the first frames already show crowds.
            float z = start + (float)random.NextDouble() * (front - start);
            o.Node.Position = new Vector3(x, 0f, z);
            o.Node.EulerAngles = new Vector3(0f, ally ? 0f : 180f, 0f);
            o.Node.LocalScale = new Vector3(0.55f);
            o.AddModel(mesh, ally ? allies : enemies);
            var clips = o.AddComponent<ClipPlayer>();
            // The game's unit clips, with a slower swing than the level's so a fight reads at a glance.
            UnitClips.Declare(clips, UnitClips.RunSeconds, attackSeconds: 0.8f);
            clips.Speed = 0.85f + (float)random.NextDouble() * 0.3f;
            var march = o.AddComponent<Marcher>();
            march.Direction = ally ? 1f : -1f;
            march.Speed = 1.6f + (float)random.NextDouble() * 0.8f;
            march.StartZ = start;
            march.FrontZ = front;
            march.FightSeconds = 1.5f + (float)random.NextDouble() * 3f;
        }
    }

    private static Material Mask(string name)
    {
        var m = new Material(name) { MainColor = Color.White };
        m.SetColor(MaterialProperties.MaskColor, Face);
        return m;
    }

    private static SceneObject Element(Scene scene, string name, SceneNode parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.Size = size;
        r.AnchoredPosition = position;
        return o;
    }

    private static SceneObject Fill(Scene scene, string name, SceneNode parent, Vector2 inset) =>
        Element(scene, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, -2f * inset);

    private static UIImage Image(SceneObject o, Color color, Sprite? sprite = null)
    {
        var image = o.AddComponent<UIImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    private static UIText Text(SceneObject o, string text, float size, Color color, TextAlignment alignment)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    private static void BuildUi(Scene scene, ParticleEffect bought)
    {
        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceHeight = ReferenceHeight;
        var root = canvasObject.Node;
        var rounded = new Sprite("Rounded", SpriteShape.RoundedRect, 0.28f);
        var panelShape = new Sprite("Panel", SpriteShape.RoundedRect, 0.12f);
        var circle = new Sprite("Circle", SpriteShape.Circle);

        var bar = Element(scene, "Top Bar", root, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(-2f * Margin, BarHeight));
        Image(bar, BarColor, rounded);
        Text(Fill(scene, "Level", bar.Node, new Vector2(22f, 0f)), "Level 4", 38f, Color.White, TextAlignment.MiddleLeft);
        var coin = Element(scene, "Coin", bar.Node, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(46f, 46f));
        Image(coin, new Color(1f, 0.8f, 0.15f), circle);
        Text(Fill(scene, "Coin Mark", coin.Node, Vector2.Zero), "€", 30f, new Color(0.55f, 0.35f, 0f), TextAlignment.MiddleCenter);
        var money = Element(scene, "Money", bar.Node, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(260f, 60f));
        var moneyText = Text(money, FormatMoney(1250), 38f, Color.White, TextAlignment.MiddleRight);

        var panel = Element(scene, "Panel", root, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(-2f * Margin, PanelHeight));
        Image(panel, PanelColor, panelShape);
        var buttonObject = Element(scene, "Buy", panel.Node, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 10f), ButtonSize);
        Image(buttonObject, ButtonColor, rounded);
        var button = buttonObject.AddComponent<Button>();
        Text(Fill(scene, "Buy Label", buttonObject.Node, new Vector2(10f, 0f)), "Buy  50 €", 36f, Color.White, TextAlignment.MiddleCenter);

        Text(Element(scene, "Field Label", panel.Node, Vector2.One, Vector2.One, Vector2.One, new Vector2(-24f, -26f), new Vector2(230f, 34f)),
            "Unit speed", 26f, new Color(0.35f, 0.37f, 0.45f), TextAlignment.MiddleLeft);
        var border = Element(scene, "Field", panel.Node, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 4f), new Vector2(230f, 70f));
        Image(border, new Color(0.62f, 0.66f, 0.76f), new Sprite("Field", SpriteShape.RoundedRect, 0.22f));
        var inner = Fill(scene, "Field Inside", border.Node, new Vector2(3f, 3f));
        Image(inner, Color.White, new Sprite("Field Inside", SpriteShape.RoundedRect, 0.2f));
        var field = inner.AddComponent<InputField>();
        field.Text = FieldText;
        field.FontSize = 32f;
        field.Color = new Color(0.12f, 0.13f, 0.18f);
        field.SelectAllOnFocus = false;
        inner.AddComponent<FocusOnStart>().SelectFrom = FieldText.IndexOf('1', StringComparison.Ordinal);

        Text(Element(scene, "Hint", panel.Node, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(-48f, 30f)),
            "Drag a cannon onto its twin: ×2", 24f, new Color(0.4f, 0.42f, 0.5f), TextAlignment.MiddleCenter);

        var counter = canvasObject.AddComponent<BuyCounter>();
        counter.Label = moneyText;
        counter.Buy = button;
        counter.Burst = bought;

        // Tutorial cover: dark everywhere but a circle around the buy button, which breathes.
        var hole = Element(scene, "Spotlight", root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), ButtonCentre, new Vector2(HoleDiameter));
        var holeImage = Image(hole, Color.White, circle);
        holeImage.WritesStencil = true;
        holeImage.RaycastTarget = false;
        var pulse = hole.AddComponent<PingPong>();
        pulse.From = pulse.To = new Vector3(ButtonCentre, 0f);
        pulse.ScaleTo = new Vector3(1.1f);
        pulse.Seconds = 0.9f;
        var cover = Fill(scene, "Cover", root, Vector2.Zero);
        var coverImage = cover.AddComponent<SpriteMask>();
        coverImage.Color = CoverColor;
        coverImage.RaycastTarget = false;

        var fingerAt = ButtonMin + new Vector2(ButtonSize.X - 30f, 16f);
        var finger = Element(scene, "Finger", root, Vector2.Zero, Vector2.Zero, new Vector2(0.44f, 0.97f), fingerAt, new Vector2(84f, 104f));
        var fingerImage = Image(finger, Color.White, FingerSprites.Pointing("Finger"));
        fingerImage.RaycastTarget = false;
        var tap = finger.AddComponent<PingPong>();
        tap.From = new Vector3(fingerAt, 0f);
        tap.To = new Vector3(fingerAt + new Vector2(10f, -14f), 0f);
        tap.Moves = true;
        tap.Seconds = 0.6f;
        tap.Ease = Ease.InOutQuad;
    }
}
