using Volley.Engine.UI;
using Volley.Game.Art;

namespace Volley.Game.Scenes;

/// <summary>
/// A look-at-everything scene for the level's art: the six cannons on their slots, allied and enemy
/// units of every level, both bases, both kinds of gate with their labels, a projectile, every
/// particle effect replaying, and samples of the screens' buttons, titles, panels, a field and the
/// finger pointer. No game behaviour runs in it.
/// </summary>
public static class ArtPreview
{
    /// <summary>The scene's name for <see cref="World.RegisterScene"/>.</summary>
    public const string Name = "ArtPreview";

    /// <summary>Builds the preview into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = LevelPalette.Sky;
        camera.FieldOfView = 50f;
        cameraObject.Node.Position = new Vector3(0f, 15.5f, -13.5f);
        cameraObject.Node.EulerAngles = new Vector3(44f, 0f, 0f);

        ArtObjects.Place(scene, "Field", LevelMeshes.FieldGround(16f, 34f, 6f), LevelMaterials.FieldGround(), new(0f, 0f, 6f));
        ArtObjects.Place(scene, "Border L", LevelMeshes.LaneBorder(34f), LevelMaterials.LaneBorder(), new(-3.1f, 0f, 6f));
        ArtObjects.Place(scene, "Border R", LevelMeshes.LaneBorder(34f), LevelMaterials.LaneBorder(), new(3.1f, 0f, 6f));

        // Cannons in two rows of three, level 0 front left; units of both sides in two rows.
        var slot = LevelMeshes.SlotPad();
        for (int level = 0; level < SPlayerData.UnitLevels; level++)
        {
            var at = new Vector3(-2.3f + level % 3 * 2.3f, 0f, level < 3 ? -2.6f : -0.2f);
            ArtObjects.Place(scene, $"Slot {level}", slot, LevelMaterials.SlotPad(), at);
            ArtObjects.Place(scene, $"Cannon {level}", LevelMeshes.Cannon(level), LevelMaterials.Cannon(level), at + new Vector3(0f, 0.15f, 0f));
            Label(scene, $"LV.{level + 1}", at + new Vector3(0f, 1.9f, 0f), LevelUI.CannonLabelSize, LevelPalette.TextLight);

            ArtObjects.Place(scene, $"Ally {level}", LevelMeshes.Unit(level), LevelMaterials.Unit(false), new(-2.5f + level, 0f, 2f));
            var enemy = ArtObjects.Place(scene, $"Enemy {level}", LevelMeshes.Unit(level), LevelMaterials.Unit(true), new(-2.5f + level, 0f, 3.4f));
            enemy.Node.EulerAngles = new Vector3(0f, 180f, 0f);
        }

        ArtObjects.Place(scene, "Projectile", LevelMeshes.Projectile(), LevelMaterials.Projectile(), new(0f, 1.2f, 4.6f));
        var gateSize = new Vector2(2.6f, 1.8f);
        Gate(scene, "Gate x2", gateSize, LevelPalette.MultiplyGate, "x2", new(-1.5f, 0f, 6f));
        Gate(scene, "Gate -5", gateSize, LevelPalette.MinusGate, "-5", new(1.5f, 0f, 6f));

        var playerBase = ArtObjects.Place(scene, "Player Base", LevelMeshes.PlayerBase(), LevelMaterials.PlayerBase(), new(-1.9f, 0f, 9.5f));
        playerBase.Node.EulerAngles = new Vector3(0f, 200f, 0f);
        Label(scene, "100", new(-1.9f, 3.5f, 9.5f), LevelUI.BaseLabelSize, LevelPalette.TextLight);
        var enemyBase = ArtObjects.Place(scene, "Enemy Base", LevelMeshes.EnemyBase(), LevelMaterials.EnemyBase(), new(2f, 0f, 9.5f));
        enemyBase.Node.EulerAngles = new Vector3(0f, -20f, 0f);
        Label(scene, "250", new(2f, 4.6f, 9.5f), LevelUI.BaseLabelSize, LevelPalette.TextLight);

        ParticleStyle[] effects =
        [
            LevelParticles.MuzzleFlash, LevelParticles.CannonSpawn, LevelParticles.CannonUpgrade,
            LevelParticles.AllyBlood, LevelParticles.EnemyBlood, LevelParticles.BaseDestruction,
            LevelParticles.GateBreak, LevelParticles.Confetti,
        ];
        for (int i = 0; i < effects.Length; i++)
        {
            var obj = scene.CreateObject($"Effect {i}");
            obj.Node.Position = new Vector3(-2.7f + i % 4 * 1.8f, 0.6f, i < 4 ? 12.5f : 15f);
            effects[i].AddTo(obj);
            obj.AddComponent<Replay>();
        }

        BuildScreens(scene);
    }

    private static void BuildScreens(Scene scene)
    {
        var canvas = LevelUI.CreateCanvas(scene, "Preview UI");
        var root = canvas.SceneObject;
        var lower = new Vector2(0.5f, 0f);
        var strip = LevelUI.CreateImage(root, "Strip", LevelUI.RectSprite, new Color(0f, 0f, 0f, 0.35f), Vector2.Zero, new Vector2(1080f, 420f), lower);
        strip.RaycastTarget = false;

        var win = LevelUI.WinScreen;
        var fail = LevelUI.FailScreen;
        LevelUI.CreatePanel(root, win, new Vector2(-270f, 290f), new Vector2(500f, 220f), lower);
        LevelUI.CreateText(root, "Win", "LEVEL CLEAR", LevelUI.HeadingSize, win.Title, new Vector2(-270f, 350f), new Vector2(480f, 90f), lower);
        LevelUI.CreateButton(root, win, "Next", "NEXT", new Vector2(-270f, 245f), new Vector2(240f, 90f), lower);
        LevelUI.CreatePanel(root, fail, new Vector2(270f, 290f), new Vector2(500f, 220f), lower);
        LevelUI.CreateText(root, "Fail", "FAILED", LevelUI.HeadingSize, fail.Title, new Vector2(270f, 350f), new Vector2(480f, 90f), lower);
        LevelUI.CreateButton(root, fail, "Retry", "RETRY", new Vector2(270f, 245f), new Vector2(240f, 90f), lower);

        LevelUI.CreateButton(root, LevelUI.StartScreen, "Play", "PLAY", new Vector2(-330f, 85f), new Vector2(300f, 100f), lower);
        LevelUI.CreateButton(root, LevelUI.InGameScreen, "Buy", "BUY 20", new Vector2(-10f, 85f), new Vector2(280f, 100f), lower);
        var field = LevelUI.CreateField(root, "Field", new Vector2(300f, 85f), new Vector2(260f, 80f), lower);
        field.Text = "6.0";

        var right = new Vector2(1f, 0.5f);
        LevelUI.CreateFinger(root, new Vector2(-20f, 120f), right);
        var pressed = LevelUI.CreateFinger(root, new Vector2(-20f, -80f), right);
        pressed.Sprite = LevelUI.FingerTouch;
        LevelUI.CreateText(root, "Money", "$ 100", LevelUI.BodySize, LevelPalette.Gold, new Vector2(30f, -30f), new Vector2(240f, 60f), new Vector2(0f, 1f));
    }

    private static void Label(Scene scene, string text, Vector3 position, float size, Color color)
    {
        var obj = scene.CreateObject($"Label {text}");
        obj.Node.Position = position;
        var label = obj.AddComponent<WorldText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
    }

    private static void Gate(Scene scene, string name, Vector2 size, Color color, string text, Vector3 position)
    {
        var gate = ArtObjects.Place(scene, name, LevelMeshes.GateFrame(size), LevelMaterials.GateFrame(), position);
        gate.CreateChild("Panel").AddModel(LevelMeshes.GatePanel(size), LevelMaterials.GatePanel(color));
        var label = gate.CreateChild("Label");
        label.Node.LocalPosition = LevelMeshes.GateLabelOffset(size);
        var world = label.AddComponent<WorldText>();
        world.Text = text;
        world.FontSize = LevelUI.GateLabelSize;
        world.Color = LevelPalette.TextLight;
    }

    /// <summary>Plays its effect again half a second after each play has run.</summary>
    private sealed class Replay : Component
    {
        private ParticleEffect? _effect;
        private float _wait;

        protected override void Start() => _effect = GetComponent<ParticleEffect>();

        protected override void Update()
        {
            if (_effect == null || _effect.IsPlaying)
                return;
            _wait -= World.Time.DeltaTime;
            if (_wait > 0f)
                return;
            _effect.Play();
            _wait = 0.5f;
        }
    }
}
