using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Scenes;

/// <summary>The board of the level: the slots with their pads, the cannon manager that sells through the HUD's buy button, and the board input.</summary>
internal static class LevelBoard
{
    /// <summary>Builds the board; <paramref name="input"/> is the board input, which also receives the pointer where no UI does.</summary>
    public static CanonManager Build(Scene scene, Base playerBase, LevelHudParts hud, out UserInput input)
    {
        var board = scene.CreateObject("Board");
        var slots = new SceneNode[LevelScene.SlotPositions.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = board.CreateChild($"Slot {i + 1}");
            slot.Tag = UserInput.SlotTag;
            slot.Layer = LevelScene.GroundLayer;
            slot.Node.Position = LevelScene.SlotPositions[i];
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
        manager.priceText = hud.Price;
        var buy = hud.Buy.SceneObject.AddComponent<BuyButton>();
        buy.board = manager;
        buy.image = hud.Buy.SceneObject.GetComponent<UIImage>()!;
        buy.readyColor = LevelUI.InGameScreen.Button;
        buy.disabledColor = LevelPalette.ButtonDisabled;
        buy.textColor = LevelUI.InGameScreen.ButtonText;
        buy.texts = [LevelUI.ButtonLabel(hud.Buy), hud.Price];
        hud.Buy.OnClick.AddListener(buy.Press);

        var inputObject = scene.CreateObject("Board Input");
        var control = inputObject.AddComponent<UserInput>();
        control.canonLayer = LayerMask.GetMask(LevelScene.CanonLayer);
        control.groundLayer = LayerMask.GetMask(LevelScene.GroundLayer);
        control.maxDis = 200f;
        control.maxLevel = SPlayerData.UnitLevels;
        scene.World.Input.BackgroundReceiver = inputObject;
        input = control;
        return manager;
    }
}
