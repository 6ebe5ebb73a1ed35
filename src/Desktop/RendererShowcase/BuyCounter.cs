using System.Globalization;
using Volley.Engine.Particles;
using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Desktop.RendererShowcase;

/// <summary>The showcase's money: the buy button takes the price (while there is enough) and sets off a burst.</summary>
internal sealed class BuyCounter : Component
{
    public int Money { get; set; } = 1250;

    public int Price { get; set; } = 50;

    public UIText? Label { get; set; }

    public Button? Buy { get; set; }

    public ParticleEffect? Burst { get; set; }

    protected override void Start()
    {
        Buy?.OnClick.AddListener(OnBuy);
        Show();
    }

    private void OnBuy()
    {
        if (Money < Price)
            return;
        Money -= Price;
        Burst?.Play();
        Show();
    }

    private void Show()
    {
        if (Label != null)
            Label.Text = ShowcaseLayout.FormatMoney(Money);
        if (Buy != null)
            Buy.Interactable = Money >= Price;
    }
}
