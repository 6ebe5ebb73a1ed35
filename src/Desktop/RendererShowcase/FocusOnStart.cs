using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Desktop.RendererShowcase;

/// <summary>Focuses the input field of its object on the first frame and selects its text from <see cref="SelectFrom"/> to the end.</summary>
internal sealed class FocusOnStart : Component
{
    public int SelectFrom { get; set; }

    protected override void Start()
    {
        var field = GetComponent<InputField>();
        if (field == null)
            return;
        field.ActivateField();
        field.SetSelection(SelectFrom, field.Text.Length);
    }
}
