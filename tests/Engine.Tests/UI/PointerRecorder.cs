/*
 * Records pointer events for tests: each handler goes through Write, which keeps the event in
 * Received and, if a Journal is set, adds a text line. Several recorders may share one journal to
 * show their common order.
 */
using System.Globalization;
using Volley.Engine.Input;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "name kind x,y" into its journal.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public List<string>? Journal;
    public List<PointerEvent> Received = new();

    public void OnPointerDown(PointerEvent e) => Write("down", e);

    public void OnDrag(PointerEvent e) => Write("drag", e);

    public void OnPointerUp(PointerEvent e) => Write("up", e);

    private void Write(string kind, PointerEvent e)
    {
        Received.Add(e);
        // The invariant culture keeps the decimal separator the same on every machine.
        Journal?.Add(string.Create(CultureInfo.InvariantCulture, $"{Name} {kind} {e.Position.X},{e.Position.Y}"));
    }
}
