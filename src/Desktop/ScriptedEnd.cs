using GM.SceneSwitch;
using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Desktop;

/// <summary>
/// The scripted end of a level for <c>--show win|fail|next|retry</c>, counted in frames of the
/// scene it sits in: a little after the cover has opened, the start screen is tapped; three cannons
/// are bought; then the enemy base (win, next) or the player's base (fail, retry) takes a blow
/// worth all its hit points, so the level ends the way play ends it. For next and retry the end
/// screen's button is pressed as soon as the entrance lets it be, and the transition plays into
/// the following level, which is left alone. Main thread only.
/// </summary>
internal sealed class ScriptedEnd : Component
{
    /// <summary>Frames of the start screen at rest, after the cover has opened, before it is tapped.</summary>
    public const int StartScreenFrames = 12;

    /// <summary>Frames of play before the base falls.</summary>
    public const int PlayFrames = 45;

    /// <summary>Frames the end screen rests, once its entrance is over, before its button is pressed.</summary>
    public const int EndScreenFrames = 10;

    public bool Win { get; set; }

    public bool PressNext { get; set; }

    private int _openFrames;
    private int _playFrames;
    private int _endFrames;
    private bool _pressed;

    protected override void Update()
    {
        var manager = GManager.instance;
        if (manager == null)
            return;
        switch (GManager.gState)
        {
            case GState.Start:
                if (SwitchPanel.instance is { IsDestroyed: false } panel && panel.SceneObject.ActiveSelf)
                    return;
                if (++_openFrames >= StartScreenFrames)
                    manager.uIItems.startUI.GetComponent<Button>()?.OnClick.Invoke();
                break;
            case GState.Playing:
                _playFrames++;
                if (_playFrames is 10 or 20 or 30)
                {
                    manager.datas.money += 1000;
                    CanonManager.instance.Spawn();
                }
                if (_playFrames == PlayFrames)
                {
                    if (Win)
                        EnemyBase.instance.Attack(EnemyBase.instance.hp);
                    else
                        Base.instance.Attack(Base.instance.hp);
                }
                break;
            case GState.End:
                var image = Win ? manager.uIItems.winUI.GetComponent<WinPanel>()?.button : manager.uIItems.failUI.GetComponent<FailedPanel>()?.button;
                var button = image?.GetComponent<Button>();
                // The entrance is over once the button has faded in (and, on the win screen, can be clicked).
                if (!PressNext || _pressed || button == null || image!.Color.A < 1f || !button.Interactable)
                    return;
                if (++_endFrames >= EndScreenFrames)
                {
                    _pressed = true;
                    button.OnClick.Invoke();
                }
                break;
        }
    }
}
