using GameManagerData;
using GM.SceneSwitch;
using Volley.Engine.Animation;
using Volley.Engine.Navigation;
using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Scenes;

/// <summary>
/// The authored scene "Level": everything a designer sets lives here, in one place. The field runs
/// along +z from the board (near the camera) to the enemy base; the camera stands behind and above
/// the board in portrait, looking down the field. Every authored value of every component is set
/// deliberately below; the tuning values themselves come from the data asset.
/// </summary>
public static class LevelScene
{
    public const string Name = Levels.Level;

    /// <summary>Layers: the ground and the slots (the drag ray), the cannons (the press ray), the units.</summary>
    public const int GroundLayer = 8, CanonLayer = 9, UnitLayer = 10;

    public const int UnitLevels = 6;

    /// <summary>Firing clip of every cannon model: one shot per clip, the shot halfway through.</summary>
    public const float FireClipLength = 1.6f, FireClipShot = 0.8f;

    /// <summary>The eight slots: two rows of four in front of the player base.</summary>
    public static readonly Vector3[] SlotPositions =
    [
        new(-3.3f, 0f, -9.2f), new(-1.1f, 0f, -9.2f), new(1.1f, 0f, -9.2f), new(3.3f, 0f, -9.2f),
        new(-3.3f, 0f, -6.8f), new(-1.1f, 0f, -6.8f), new(1.1f, 0f, -6.8f), new(3.3f, 0f, -6.8f),
    ];

    public static readonly Vector3 PlayerBasePosition = new(0f, 0f, -12.6f);
    public static readonly Vector3 EnemyBasePosition = new(0f, 0f, 22f);

    /// <summary>Four gates in two rows, each covering one half of the lane: (x, z, row of the gate table).</summary>
    public static readonly (float X, float Z, int Index)[] Gates =
    [
        (-2.1f, 1.5f, 0), (2.1f, 1.5f, 1),
        (-2.1f, 11f, 2), (2.1f, 11f, 3),
    ];

    /// <summary>Colour of the transition's cover around its opening.</summary>
    public static readonly Color TransitionCover = LevelPalette.Panel with { A = 1f };

    private const float LaneHalfWidth = 4.4f;
    private const float FieldLength = 44f;

    /// <summary>Builds the whole level into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var data = PlayerDataAsset.Shared;
        scene.World.Navigation.Bounds = new GroundRect(-LaneHalfWidth + 0.3f, PlayerBasePosition.Z - 1f, LaneHalfWidth - 0.3f, EnemyBasePosition.Z + 1.5f);

        var manager = scene.CreateObject("Game Manager").AddComponent<GManager>();
        manager.datas.playerData = data;
        manager.useTutorial = true;
        manager.levels = [0, 1];

        var camera = BuildCamera(scene);
        BuildField(scene);
        var pools = scene.CreateObject("Pools");
        var poolings = BuildPools(pools);
        manager.poolings = poolings;

        var playerBase = BuildPlayerBase(scene);
        BuildEnemyBase(scene);
        foreach (var (x, z, index) in Gates)
            BuildGate(scene.CreateObject($"Gate {index + 1}"), x, z, index);

        scene.CreateObject("Crowd").AddComponent<CharacterManager>().interval = 0.1f;

        var ui = LevelUI.CreateCanvas(scene, "UI");
        var hud = BuildHud(ui, manager);
        var board = BuildBoard(scene, playerBase, hud.Price);
        hud.Buy.OnClick.AddListener(board.Spawn);
        BuildScreens(scene, ui, manager, camera);
        BuildTutorial(ui, hud.Game);
        BuildTransition(scene);
        BuildTuning(scene, hud);
        HudLayer.Build(scene, camera, manager, hud.Game, manager.texts.moneyText, board, scene.World.Input.BackgroundReceiver!.GetComponent<UserInput>()!);
    }

    private static Camera BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Node.Position = new Vector3(0f, 17.5f, -23.5f);
        obj.Node.EulerAngles = new Vector3(36f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.Far = 200f;
        camera.BackgroundColor = LevelPalette.Sky;
        return camera;
    }

    private static void BuildField(Scene scene)
    {
        float centerZ = (PlayerBasePosition.Z + EnemyBasePosition.Z) / 2f;
        var ground = ArtObjects.Place(scene, "Ground", LevelMeshes.FieldGround(LaneHalfWidth * 2f + 10f, FieldLength, LaneHalfWidth * 2f), LevelMaterials.FieldGround(), new Vector3(0f, 0f, centerZ));
        ground.Layer = GroundLayer;
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.1f, 0f);
        box.Size = new Vector3(60f, 0.2f, 80f);

        foreach (float side in new[] { -1f, 1f })
        {
            ArtObjects.Place(scene, side < 0 ? "Left Border" : "Right Border", LevelMeshes.LaneBorder(FieldLength), LevelMaterials.LaneBorder(), new Vector3(side * (LaneHalfWidth + 0.15f), 0f, centerZ));
        }
    }

    private static Poolings BuildPools(SceneObject parent)
    {
        var poolings = new Poolings
        {
            useHigh = false,
            normarCharacterPooling = UnitPools(parent, "Unit", 0),
            highCharacterPooling = UnitPools(parent, "High Unit", 0),
            canonPooling = Pool(parent, CannonTemplate(), 8),
            alliesBloodPooling = Pool(parent, EffectTemplate("Ally Blood", LevelParticles.AllyBlood), 0),
            enemyBloodPooling = Pool(parent, EffectTemplate("Enemy Blood", LevelParticles.EnemyBlood), 0),
            canonShootParticlePooling = Pool(parent, MuzzleTemplate(), 0),
            canonSpawnParticlePooling = Pool(parent, EffectTemplate("Cannon Spawn", LevelParticles.CannonSpawn), 0),
            canonUpgradeParticlePooling = Pool(parent, EffectTemplate("Cannon Upgrade", LevelParticles.CannonUpgrade), 0),
            bulletPooling = Pool(parent, BulletTemplate(), 0),
        };
        return poolings;
    }

    private static Pooling[] UnitPools(SceneObject parent, string name, int max)
    {
        var pools = new Pooling[UnitLevels];
        for (int level = 0; level < UnitLevels; level++)
            pools[level] = Pool(parent, UnitTemplate($"{name} {level + 1}", level), max);
        return pools;
    }

    private static Pooling Pool(SceneObject parent, SceneObject template, int max)
    {
        var pool = parent.CreateChild(template.Name + " Pool").AddComponent<Pooling>();
        pool.template = template;
        pool.max = max;
        return pool;
    }

    private static SceneObject UnitTemplate(string name, int level)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = UnitLayer;
        t.AddComponent<SphereCollider>().Radius = 0.25f;
        var agent = t.AddComponent<NavAgent>();
        agent.Radius = 0.22f;
        var ani = t.AddComponent<ClipPlayer>();
        UnitClips.Declare(ani);
        var filter = t.AddComponent<MeshFilter>();
        filter.SharedMesh = LevelMeshes.Unit(level);
        var renderer = t.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = LevelMaterials.Unit(isEnemy: false);
        var c = t.AddComponent<Character>();
        c.agent = agent;
        c.ani = ani;
        c.mesh = renderer;
        c.filter = filter;
        c.runDuration = 0.45f;
        c.attackDelayOff2 = 0.3f;
        c.offset = new Vector3(0f, 0f, 0.6f);
        c.eventSpawnOffset = new Vector3(0f, 0f, 0.35f);
        c.attackDis = 0.6f;
        c.attackBaseDis = 2.1f;
        c.rotateLerp = 0.6f;
        c.particleOffset = new Vector3(0f, 0.45f, 0f);
        c.targetColor = LevelPalette.FlashPeak;
        c.backBolor = LevelPalette.FlashRest;
        c.colorDuration = 0.08f;
        c.enemyAttackDelay = 0.25f;
        c.partInit = 0.8f;
        c.partScale = 0.6f;
        c.eventDelay = 0.35f;
        c.skinIndex = LevelMaterials.UnitSkinIndex;
        c.maskIndex = LevelMaterials.UnitMaskIndex;
        c.damageMask = false;
        return t;
    }

    private static SceneObject CannonTemplate()
    {
        var fire = new AnimationClip("Fire", FireClipLength).AddEvent(FireClipShot, nameof(CanonChild.Spawn));
        var root = SceneObject.CreateTemplate("Cannon");
        root.Layer = CanonLayer;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1.9f, 1.6f, 1.9f);
        var canon = root.AddComponent<Canon>();

        // Child 0 carries the level label, above the model.
        var label = root.CreateChild("Label");
        label.Node.LocalPosition = new Vector3(0f, 2.1f, 0f);
        label.AddComponent<ViewCamera>().once = false;
        var text = label.AddComponent<WorldText>();
        text.FontSize = LevelUI.CannonLabelSize * 1.6f;
        text.Color = LevelPalette.TextLight;
        canon.text = text;

        for (int level = 0; level < UnitLevels; level++)
        {
            var model = root.CreateChild($"Level {level + 1}");
            model.AddModel(LevelMeshes.Cannon(level), LevelMaterials.Cannon(level));
            var animator = model.AddComponent<Animator>();
            animator.Clip = fire;
            animator.RestWhile = CanonChild.StopParameter;
            model.AddComponent<CanonChild>();
            model.SetActive(false);
        }
        return root;
    }

    private static SceneObject MuzzleTemplate()
    {
        var t = SceneObject.CreateTemplate("Muzzle Flash");
        var effect = LevelParticles.MuzzleFlash.AddTo(t);
        t.AddComponent<CanonShootParticle>().ps = effect;
        return t;
    }

    private static SceneObject EffectTemplate(string name, ParticleStyle style)
    {
        var t = SceneObject.CreateTemplate(name);
        style.AddTo(t);
        return t;
    }

    private static SceneObject BulletTemplate()
    {
        var t = SceneObject.CreateTemplate("Shot");
        t.AddModel(LevelMeshes.Projectile(), LevelMaterials.Projectile());
        t.Node.LocalScale = new Vector3(0.7f);
        t.AddComponent<Bullet>().speed = 14f;
        return t;
    }

    private static Base BuildPlayerBase(Scene scene)
    {
        var obj = ArtObjects.Place(scene, "Player Base", LevelMeshes.PlayerBase(), LevelMaterials.PlayerBase(), PlayerBasePosition);
        obj.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1.5f);
        var b = obj.AddComponent<Base>();
        b.part = ChildEffect(obj, "Player Base Blast", LevelParticles.BaseDestruction, new Vector3(0f, 1f, 0f));
        var end = scene.CreateObject("Player Base Fallen");
        end.Node.Position = PlayerBasePosition + new Vector3(0f, 0f, -1.5f);
        b.nextPos = end.Node;
        HitPointLabel(obj, () => Base.instance?.hp ?? 0, LevelPalette.Ally);
        return b;
    }

    private static void BuildEnemyBase(Scene scene)
    {
        var obj = ArtObjects.Place(scene, "Enemy Base", LevelMeshes.EnemyBase(), LevelMaterials.EnemyBase(), EnemyBasePosition);
        obj.Node.EulerAngles = new Vector3(0f, 180f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1.5f);
        var eb = obj.AddComponent<EnemyBase>();
        var label = obj.CreateChild("Hit Points");
        label.Node.LocalPosition = new Vector3(0f, 4.2f, 0f);
        eb.hpText = label.AddComponent<WorldText>();
        eb.hpText.FontSize = LevelUI.BaseLabelSize * 1.8f;
        eb.hpText.Color = LevelPalette.FailTitle;
        eb.part = ChildEffect(obj, "Enemy Base Blast", LevelParticles.BaseDestruction, new Vector3(0f, 1f, 0f));
        var end = scene.CreateObject("Enemy Base Fallen");
        end.Node.Position = EnemyBasePosition + new Vector3(0f, 0f, 1f);
        eb.nextTarget = end.Node;
        eb.damage = 4;
        eb.distance = 6.5f;
        eb.interval = 1.2f;
        eb.spawnOff = new Vector3(0f, 0f, -2.2f);
        eb.levelSpawnDelay = 0f;
    }

    private static void BuildGate(SceneObject obj, float x, float z, int index)
    {
        var size = new Vector2(LaneHalfWidth - 0.2f, 1.8f);
        obj.Node.Position = new Vector3(x, 0f, z);
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.Size = new Vector3(size.X, 1.2f, 0.4f);
        var animator = obj.AddComponent<Animator>();
        animator.Clip = new AnimationClip("Sway", 2f);
        var gate = obj.AddComponent<CharacterEvent>();
        gate.index = index;
        gate.eventType = CharacterEventType.Multiply;
        gate.num = 2;
        gate.moveSpeed = 1f;

        var frame = obj.CreateChild("Frame");
        frame.AddModel(LevelMeshes.GateFrame(size), LevelMaterials.GateFrame());

        // The authored label and tint are UI parts; the gate shows them in the world.
        gate.text = obj.CreateChild("Label Text").AddComponent<UIText>();
        gate.img = obj.CreateChild("Tint").AddComponent<UIImage>();
        var labelObject = obj.CreateChild("Label");
        labelObject.Node.LocalPosition = LevelMeshes.GateLabelOffset(size);
        var label = labelObject.AddComponent<WorldText>();
        label.FontSize = LevelUI.GateLabelSize * 1.3f;
        label.Color = LevelPalette.TextLight;

        gate.correct = obj.CreateChild("Multiply Panel");
        var correctRenderer = gate.correct.AddModel(LevelMeshes.GatePanel(size), LevelMaterials.GatePanel(LevelPalette.MultiplyGate));

        gate.wrong = obj.CreateChild("Minus Panel");
        gate.wrong.AddModel(LevelMeshes.GatePanel(size), LevelMaterials.GatePanel(LevelPalette.MinusGate));
        ChildEffect(gate.wrong, "Break", LevelParticles.GateBreak, new Vector3(0f, 0.9f, 0f));

        var look = obj.AddComponent<GateLook>();
        look.gate = gate;
        look.label = label;
        look.panel = correctRenderer;
    }

    private static CanonManager BuildBoard(Scene scene, Base playerBase, UIText priceText)
    {
        var board = scene.CreateObject("Board");
        var slots = new SceneNode[SlotPositions.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = board.CreateChild($"Slot {i + 1}");
            slot.Tag = UserInput.SlotTag;
            slot.Layer = GroundLayer;
            slot.Node.Position = SlotPositions[i];
            var box = slot.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.05f, 0f);
            box.Size = new Vector3(2f, 0.3f, 2f);
            var pad = slot.CreateChild("Pad");
            pad.AddModel(LevelMeshes.SlotPad(1.8f), LevelMaterials.SlotPad());
            slots[i] = slot.Node;
        }

        var manager = board.AddComponent<CanonManager>();
        manager.targets = slots;
        manager.startLevel = 0;
        manager.playerBase = playerBase.Node;
        manager.priceText = priceText;

        var input = scene.CreateObject("Board Input");
        var control = input.AddComponent<UserInput>();
        control.canonLayer = LayerMask.GetMask(CanonLayer);
        control.groundLayer = LayerMask.GetMask(GroundLayer);
        control.maxDis = 200f;
        control.maxLevel = UnitLevels;
        scene.World.Input.BackgroundReceiver = input;
        return manager;
    }

    private static HudParts BuildHud(Canvas ui, GManager manager)
    {
        var root = ui.SceneObject;
        var style = LevelUI.InGameScreen;

        var start = LevelUI.CreateFill(root, "Start Screen").SceneObject;
        var tap = start.AddComponent<UIImage>();
        tap.Color = LevelUI.StartScreen.Backdrop;
        var startButton = start.AddComponent<Button>();
        var startStyle = LevelUI.StartScreen;
        LevelUI.CreateText(start, "Title", "VOLLEY", LevelUI.TitleSize * 1.5f, LevelPalette.WinTitle, new Vector2(0f, 560f), new Vector2(1000f, 240f));
        LevelUI.CreateText(start, "Tagline", "Merge cannons. Storm the fortress.", LevelUI.BodySize, startStyle.Title, new Vector2(0f, 420f), new Vector2(1000f, 80f));
        var hint = LevelUI.CreateImage(start, "Play", LevelUI.PillSprite, LevelPalette.ButtonPlay, new Vector2(0f, -420f), LevelUI.ButtonSize);
        hint.RaycastTarget = false;
        LevelUI.CreateText(hint.SceneObject, "Label", "TAP TO PLAY", LevelUI.ButtonTextSize, LevelPalette.TextLight, Vector2.Zero, LevelUI.ButtonSize).RaycastTarget = false;
        start.AddComponent<ScaleAni>();
        var startPop = hint.SceneObject.AddComponent<ScaleAni>();
        startPop.duration = 0.6f;
        startPop.ease = Ease.OutBack;
        startPop.easeForce = 1.7f;

        var game = LevelUI.CreateFill(root, "Game Screen").SceneObject;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var moneyPanel = LevelUI.CreateImage(game, "Money", LevelUI.PillSprite, style.Panel, new Vector2(30f, -30f), new Vector2(300f, 96f), topLeft);
        moneyPanel.RaycastTarget = false;
        var coin = LevelUI.CreateImage(moneyPanel.SceneObject, "Coin", LevelUI.CircleSprite, LevelPalette.Gold, new Vector2(18f, 0f), new Vector2(62f, 62f), new Vector2(0f, 0.5f));
        coin.RaycastTarget = false;
        var money = LevelUI.CreateText(moneyPanel.SceneObject, "Amount", "0", LevelUI.HeadingSize * 0.8f, LevelPalette.TextLight, new Vector2(-20f, 0f), new Vector2(190f, 90f), new Vector2(1f, 0.5f));
        money.Alignment = TextAlignment.MiddleRight;
        money.RaycastTarget = false;
        manager.texts.moneyText = money;

        var levelText = LevelUI.CreateText(game, "Level", "Level 1", LevelUI.HeadingSize * 0.8f, LevelPalette.TextLight, new Vector2(0f, -40f), new Vector2(420f, 90f), new Vector2(0.5f, 1f));
        levelText.RaycastTarget = false;
        levelText.SceneObject.AddComponent<LevelLabel>().text = levelText;

        var tune = LevelUI.CreateButton(game, "Tune", "TUNE", LevelPalette.ButtonNeutral, LevelPalette.TextLight, new Vector2(-30f, -30f), new Vector2(200f, 96f), topRight);

        var buy = LevelUI.CreateButton(game, "Buy", "", style.Button, style.ButtonText, new Vector2(0f, 40f), new Vector2(460f, 150f), bottom);
        var buyLabel = buy.SceneObject.Node.GetChild(0).SceneObject.GetComponent<UIText>()!;
        buyLabel.Text = "BUY CANNON";
        buyLabel.FontSize = LevelUI.BodySize;
        buyLabel.Rect!.AnchoredPosition = new Vector2(0f, 28f);
        var price = LevelUI.CreateText(buy.SceneObject, "Price", "0", LevelUI.HeadingSize * 0.8f, style.ButtonText, new Vector2(0f, -26f), new Vector2(400f, 80f));
        price.RaycastTarget = false;
        var press = buy.SceneObject.AddComponent<CustomButton>();
        press.moveY = -8f;
        press.moveDuration = 0.08f;
        press.ease = Ease.OutQuad;
        press.fade = LevelUI.CreateImage(buy.SceneObject, "Press", LevelUI.ButtonSprite, new Color(0f, 0f, 0f, 0f), Vector2.Zero, new Vector2(460f, 150f));
        press.fade.RaycastTarget = false;
        press.fadeTarget = 0.18f;

        game.SetActive(false);
        manager.uIItems.startUI = start;
        manager.uIItems.gameUI = game;
        startButton.OnClick.AddListener(() =>
        {
            start.SetActive(false);
            game.SetActive(true);
            manager.GameStart();
        });
        manager.onWin.AddListener(() => game.SetActive(false));
        manager.onFail.AddListener(() => game.SetActive(false));
        return new HudParts(buy, price, tune, game);
    }

    private static void BuildScreens(Scene scene, Canvas ui, GManager manager, Camera camera)
    {
        var root = ui.SceneObject;

        var win = EndScreen(root, "Win Screen", LevelUI.WinScreen, "VICTORY!", "NEXT LEVEL", manager, out var winTitle, out var winButton);
        var winPanel = win.AddComponent<WinPanel>();
        winPanel.text = winTitle;
        winPanel.button = winButton;
        winPanel.duration = 0.8f;
        var confetti = scene.CreateObject("Confetti");
        confetti.Node.SetParent(camera.Node, false);
        confetti.Node.LocalPosition = new Vector3(0f, 2.5f, 8f);
        winPanel.conteffi = LevelParticles.Confetti.AddTo(confetti);
        manager.uIItems.winUI = win;

        var fail = EndScreen(root, "Fail Screen", LevelUI.FailScreen, "DEFEAT", "TRY AGAIN", manager, out var failTitle, out var failButton);
        var failPanel = fail.AddComponent<FailedPanel>();
        failPanel.text = failTitle;
        failPanel.button = failButton;
        failPanel.duration = 0.7f;
        manager.uIItems.failUI = fail;
    }

    private static SceneObject EndScreen(SceneObject root, string name, UIScreenStyle style, string title, string action, GManager manager, out SceneNode titleNode, out UIImage buttonImage)
    {
        var screen = LevelUI.CreateFill(root, name).SceneObject;
        var backdrop = screen.AddComponent<UIImage>();
        backdrop.Sprite = LevelUI.RectSprite;
        backdrop.Color = new Color(0f, 0f, 0f, 0f);
        var panel = LevelUI.CreatePanel(screen, style, new Vector2(0f, 40f), new Vector2(860f, 760f));
        var heading = LevelUI.CreateTitle(panel.SceneObject, style, title, new Vector2(0f, 170f));
        heading.RaycastTarget = false;
        titleNode = heading.Node;
        var note = LevelUI.CreateText(panel.SceneObject, "Note", name.StartsWith("Win", StringComparison.Ordinal) ? "The fortress has fallen." : "Your castle has fallen.", LevelUI.BodySize, LevelPalette.TextLight, new Vector2(0f, 20f), new Vector2(800f, 80f));
        note.RaycastTarget = false;
        var button = LevelUI.CreateButton(panel.SceneObject, "Next", action, Color.White, LevelPalette.TextDark, new Vector2(0f, -220f));
        button.OnClick.AddListener(manager.Next);
        buttonImage = button.GetComponent<UIImage>()!;
        screen.SetActive(false);
        return screen;
    }

    private static void BuildTutorial(Canvas ui, SceneObject gameScreen)
    {
        // Part of the in-game screen, so it shows once play has started.
        var overlay = LevelUI.CreateFill(gameScreen, "Tutorial").SceneObject;
        overlay.AddComponent<Tutorial>();
        var hint = LevelUI.CreatePanel(overlay, LevelUI.InGameScreen, new Vector2(0f, -128f), new Vector2(900f, 90f), new Vector2(0.5f, 1f));
        LevelUI.CreateText(hint.SceneObject, "Hint", "Buy cannons, then drag a cannon\nonto an equal one to merge them", LevelUI.SmallSize, LevelPalette.TextLight, Vector2.Zero, new Vector2(880f, 86f)).RaycastTarget = false;

        // The finger sits directly under the canvas, anchored at its lower-left corner; it is shown
        // while the overlay is.
        var finger = LevelUI.CreateFinger(ui.SceneObject, Vector2.Zero, Vector2.Zero);
        finger.Rect!.Pivot = new Vector2(0.3f, 0.9f);
        var pointer = finger.SceneObject.AddComponent<FingerPointer>();
        pointer.guide = true;
        pointer.idle = LevelUI.FingerIdle;
        pointer.touch = LevelUI.FingerTouch;
        finger.SceneObject.SetActive(false);
        overlay.AddComponent<ShowWhileActive>().target = finger.SceneObject;
    }

    private static void BuildTransition(Scene scene)
    {
        // The panel sizes its cover and its opening in the camera's pixels, so its canvas is laid
        // out in screen pixels (scale factor 1), not for the reference height of the other screens.
        var canvas = scene.CreateObject("Transition").AddComponent<Canvas>();
        canvas.SortOrder = 200;
        var root = canvas.SceneObject;
        var panel = LevelUI.CreateFill(root, "Cover").SceneObject;
        // The opening only marks the stencil; the cover after it draws everywhere outside that mark.
        var opening = LevelUI.CreateImage(panel, "Opening", LevelUI.CircleSprite, Color.White, Vector2.Zero, Vector2.Zero);
        opening.WritesStencil = true;
        opening.RaycastTarget = false;
        var back = LevelUI.CreateRect(panel, "Back", Vector2.Zero, Vector2.One).SceneObject.AddComponent<SpriteMask>();
        back.Sprite = LevelUI.RectSprite;
        back.Color = TransitionCover;
        var fade = panel.AddComponent<SpriteFade>();
        fade.sprite = LevelUI.CircleSprite;
        fade.black = opening;
        fade.back = back;
        fade.duration = 0.55f;
        fade.easeIn = Ease.InQuad;
        fade.easeOut = Ease.OutQuad;
    }

    private static void BuildTuning(Scene scene, HudParts hud)
    {
        var canvas = LevelUI.CreateCanvas(scene, "Tuning", sortOrder: 100);
        var changer = TuningPanelLayout.Build(scene, canvas.Node);
        var panel = changer.SceneObject;
        var close = LevelUI.CreateButton(panel, "Close", "CLOSE", LevelPalette.ButtonRetry, LevelPalette.TextLight, new Vector2(-24f, -24f), new Vector2(200f, 90f), new Vector2(1f, 1f));
        var toggle = canvas.SceneObject.AddComponent<TuningToggle>();
        toggle.panel = panel;
        hud.Tune.OnClick.AddListener(toggle.Toggle);
        close.OnClick.AddListener(toggle.Toggle);
    }

    private static ParticleEffect ChildEffect(SceneObject parent, string name, ParticleStyle style, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name);
        obj.Node.LocalPosition = localPosition;
        return style.AddTo(obj);
    }

    private static void HitPointLabel(SceneObject owner, Func<int> hp, Color color)
    {
        var obj = owner.CreateChild("Hit Points");
        obj.Node.LocalPosition = new Vector3(0f, 3.4f, 0f);
        var text = obj.AddComponent<WorldText>();
        text.FontSize = LevelUI.BaseLabelSize * 1.8f;
        text.Color = color;
        obj.AddComponent<HitPointText>().Bind(text, hp);
    }

    private readonly record struct HudParts(Button Buy, UIText Price, Button Tune, SceneObject Game);
}
