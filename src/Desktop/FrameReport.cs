using System.Numerics;
using System.Text.Json;
using GM.SceneSwitch;
using Raylib_cs;
using Volley.Desktop.Rendering;
using Volley.Engine;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;
using Volley.Engine.UI;
using EngineColor = Volley.Engine.Rendering.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Volley.Desktop;

/// <summary>
/// A small JSON of what is where on a saved frame, for checks that look at the picture: the window
/// size, the scene and the game state, the transition panel (its cover and opening on the screen),
/// every UI graphic drawn (its path in the scene, box, and for texts the box their lines cover), the
/// units on the field of each side, and the top face of each board slot as the camera projects it. Positions are pixels of the PNG: origin
/// at the top-left corner, y down; colours are 0..255. Window thread only.
/// </summary>
internal static class FrameReport
{
    public static byte[] Write(World world, UiPass ui, long frame, long sceneFrame)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            int width = world.Screen.Width, height = world.Screen.Height;
            json.WriteStartObject();
            json.WriteNumber("frame", frame);
            json.WriteNumber("sceneFrame", sceneFrame);
            json.WriteString("scene", world.ActiveScene?.Name);
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            bool level = GManager.instance is { IsDestroyed: false };
            if (level)
                json.WriteString("state", GManager.gState.ToString());
            WriteTransition(json, height);
            WriteGraphics(json, world, ui);
            if (level)
            {
                WriteUnits(json);
                WriteSlots(json, world, height);
            }
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteTransition(Utf8JsonWriter json, int height)
    {
        var panel = SwitchPanel.instance;
        if (panel == null || panel.IsDestroyed)
            return;
        json.WriteStartObject("transition");
        json.WriteString("kind", panel.GetType().Name);
        json.WriteBoolean("active", panel.SceneObject.ActiveInScene);
        if (panel is SpriteFade fade)
        {
            Rect(json, "cover", ScreenRect(fade.back.Rect!, height));
            Rect(json, "opening", ScreenRect(fade.black.Rect!, height));
            Color(json, "color", fade.back.Color);
        }
        json.WriteEndObject();
    }

    private static void WriteGraphics(Utf8JsonWriter json, World world, UiPass ui)
    {
        var drawn = new List<UiPass.DrawnGraphic>();
        ui.Describe(world, drawn);
        json.WriteStartArray("graphics");
        foreach (var g in drawn)
        {
            json.WriteStartObject();
            json.WriteString("path", PathOf(g.Graphic.Node));
            json.WriteString("canvas", g.Canvas.Name);
            json.WriteString("kind", g.StencilShape ? "stencil" : g.Graphic switch { UIText => "text", InputField => "field", _ => "image" });
            if (g.Graphic is UIText text)
                json.WriteString("text", text.Text);
            Rect(json, "box", g.Box);
            Rect(json, "ink", g.Ink);
            Color(json, "color", g.Color);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>Units on the field of each side.</summary>
    private static void WriteUnits(Utf8JsonWriter json)
    {
        var units = CharacterManager.instance;
        if (units == null || units.IsDestroyed)
            return;
        json.WriteStartObject("units");
        json.WriteNumber("allies", units.allies.Count);
        json.WriteNumber("enemies", units.enemys.Count);
        json.WriteEndObject();
    }

    /// <summary>
    /// Each slot's pad, its top face: corners near-left, near-right, far-right, far-left (near: towards
    /// the player); and when a cannon stands on it, the box its meshes cover on the screen.
    /// </summary>
    private static void WriteSlots(Utf8JsonWriter json, World world, int height)
    {
        var board = CanonManager.instance;
        var camera = world.MainCamera;
        if (board == null || board.IsDestroyed || camera == null)
            return;
        var filters = new List<MeshFilter>();
        json.WriteStartArray("slots");
        foreach (var slot in board.targets)
        {
            var pad = slot.SceneObject.GetComponentInChildren<MeshFilter>();
            if (pad?.SharedMesh == null)
                continue;
            var b = pad.SharedMesh.Bounds;
            var min = b.Center - b.Extents;
            var max = b.Center + b.Extents;
            var m = pad.Node.LocalToWorld;
            json.WriteStartObject();
            json.WriteString("name", slot.Name);
            json.WriteStartArray("quad");
            foreach (var (x, z) in new[] { (min.X, min.Z), (max.X, min.Z), (max.X, max.Z), (min.X, max.Z) })
            {
                var p = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, max.Y, z), m));
                json.WriteStartArray();
                json.WriteNumberValue(Round(p.X));
                json.WriteNumberValue(Round(height - p.Y));
                json.WriteEndArray();
            }
            json.WriteEndArray();
            var cannon = slot.ChildCount > 1 ? slot.GetChild(slot.ChildCount - 1).SceneObject : null;
            if (cannon is { ActiveInScene: true } && cannon.GetComponent<Canon>() != null)
            {
                filters.Clear();
                cannon.GetComponentsInChildren(filters);
                if (ProjectedBox(camera, filters, height) is { } box)
                    Rect(json, "cannon", box);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>The screen box around the bounds of <paramref name="filters"/>' meshes, or null when none has one.</summary>
    private static Rectangle? ProjectedBox(Camera camera, List<MeshFilter> filters, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var filter in filters)
        {
            if (filter.SharedMesh == null)
                continue;
            var b = filter.SharedMesh.Bounds;
            var m = filter.Node.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = b.Center + b.Extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var p = camera.WorldToScreenPoint(Vector3.Transform(local, m));
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, height - p.Y);
                maxY = MathF.Max(maxY, height - p.Y);
            }
        }
        return minX > maxX ? null : new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rectangle ScreenRect(UIRect rect, int height)
    {
        var r = rect.GetScreenRect();
        return new Rectangle(r.X, height - (r.Y + r.Height), r.Width, r.Height);
    }

    private static string PathOf(SceneNode node)
    {
        var names = new Stack<string>();
        for (var n = node; n != null; n = n.Parent)
            names.Push(n.Name);
        return string.Join('/', names);
    }

    private static void Rect(Utf8JsonWriter json, string name, Rectangle r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Round(r.X));
        json.WriteNumberValue(Round(r.Y));
        json.WriteNumberValue(Round(r.Width));
        json.WriteNumberValue(Round(r.Height));
        json.WriteEndArray();
    }

    private static void Color(Utf8JsonWriter json, string name, EngineColor c)
    {
        var ray = Colors.ToRay(c);
        json.WriteStartArray(name);
        json.WriteNumberValue(ray.R);
        json.WriteNumberValue(ray.G);
        json.WriteNumberValue(ray.B);
        json.WriteNumberValue(ray.A);
        json.WriteEndArray();
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 1) : 0.0;
}
