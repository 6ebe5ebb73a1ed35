/*
 * Checks how a UIRect turns anchors, pivot, size and canvas scale into screen pixels, and how that
 * result stays in step with its scene node. The layouts are built with UiFixture, mostly on a
 * screen of 1000 by 2000 pixels with the origin at the lower left. Most results are read straight
 * after a property is set, without stepping a frame, so the layout must be up to date at once.
 */
using System.Numerics;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.UI;

public class UIRectTests
{
    /// <summary>
    /// In the third row, scale 2 makes the canvas 500 by 1000 units. The pivot sits 10 units inside
    /// the upper-right corner at (490, 990), the 100 by 50 box starts at (390, 940), and doubling
    /// gives pixel (780, 1880). Where the anchors are apart, the size is added to their span: in
    /// the fourth row, 1000 - 20 gives a width of 980.
    /// </summary>
    public static TheoryData<float, Vector2, Vector2, Vector2, Vector2, Vector2, Rect2D> Layouts => new()
    {
        // scale, anchorMin, anchorMax, pivot, anchored position, size -> pixels on a 1000 x 2000 screen
        { 1f, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new Rect2D(450, 975, 100, 50) },
        { 2f, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect2D(20, 40, 200, 100) },
        { 2f, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect2D(780, 1880, 200, 100) },
        { 1f, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), new Rect2D(10, 20, 980, 1960) },
        { 0.5f, new(0, 1), Vector2.One, new(0.5f, 1f), Vector2.Zero, new(0, 100), new Rect2D(0, 1950, 1000, 50) },
        { 1f, new(0.5f), new(0.5f), new(0.25f, 0.75f), new(100, -100), new(200, 40), new Rect2D(550, 870, 200, 40) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ScreenRectFollowsAnchorsPivotAndScaleFactor(float scale, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect2D expected)
    {
        UIRect rect = null!;
        UiFixture.Build(f =>
        {
            rect = f.Canvas.SceneObject.CreateChild("E").AddComponent<UIRect>();
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.Pivot = pivot;
            rect.Size = size;
            rect.AnchoredPosition = position;
        }, scale);

        var actual = rect.GetScreenRect();
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
        // The node stands on the pivot, in screen pixels.
        var pivotPixel = expected.Min + expected.Size * pivot;
        Assert.Equal(pivotPixel.X, rect.Node.Position.X, 3);
        Assert.Equal(pivotPixel.Y, rect.Node.Position.Y, 3);
        Assert.True(rect.ContainsScreenPoint(expected.Center));
        // One pixel beyond the upper-right corner on both axes is already outside.
        Assert.False(rect.ContainsScreenPoint(expected.Max + Vector2.One));
    }

    [Fact]
    public void CanvasCoversTheScreenWithItsScaleFactorAsNodeScale()
    {
        var f = UiFixture.Build(scale: 2f, width: 1080, height: 1921);
        Assert.Equal(new Vector3(2f), f.Canvas.Node.LocalScale);
        // The canvas measures itself in its own units, 1080 / 2 by 1921 / 2, while its screen
        // rectangle stays in pixels.
        Assert.Equal(new Vector2(540f, 960.5f), f.Canvas.Rect.RectSize);
        Assert.Equal(new Rect2D(0, 0, 1080, 1921), f.Canvas.Rect.GetScreenRect());

        // Setting a reference height takes over from the fixed factor: 1921 / 3842 gives 0.5, and
        // the node scale follows at once.
        f.Canvas.ReferenceHeight = 3842f;
        Assert.Equal(0.5f, f.Canvas.ScaleFactor);
        Assert.Equal(new Vector3(0.5f), f.Canvas.Node.LocalScale);
    }

    [Fact]
    public void NodeAndAnchoredPositionAreOneThing()
    {
        UIRect finger = null!;
        var f = UiFixture.Build(u => finger = u.Box("Finger", 0, 0, 50, 50).GetComponent<UIRect>()!, scale: 2f);

        // A pointer at pixel (300, 800) on a canvas scaled by 2 is anchored position (150, 400).
        finger.AnchoredPosition = new Vector2(300, 800) / f.Canvas.Node.LocalScale.X;
        Assert.Equal(new Vector2(150, 400), finger.AnchoredPosition);
        Assert.Equal(new Vector3(300, 800, 0), finger.Node.Position);

        // Moving the node writes back to the rectangle: pixel 960 divided by the scale 2 is
        // anchored position 480.
        finger.Node.Position = new Vector3(finger.Node.Position.X, 960, 0);
        Assert.Equal(new Vector2(150, 480), finger.AnchoredPosition);
        Assert.Equal(960f, finger.GetScreenRect().Y, 3);
    }

    [Fact]
    public void ResizingAParentOrTheScreenKeepsChildrenOnTheirAnchors()
    {
        UIRect panel = null!, corner = null!, fill = null!;
        var f = UiFixture.Build(u =>
        {
            panel = u.Canvas.SceneObject.CreateChild("Panel").AddComponent<UIRect>();
            panel.Size = new Vector2(400, 400);
            corner = panel.SceneObject.CreateChild("Corner").AddComponent<UIRect>();
            corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
            corner.Size = new Vector2(50, 50);
            corner.AnchoredPosition = new Vector2(-10, -10);
            fill = panel.SceneObject.CreateChild("Fill").AddComponent<UIRect>();
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = Vector2.One;
            fill.Size = Vector2.Zero;
        });
        // The panel sets no anchors and lies centred on (500, 1000), so its upper-right corner is
        // (700, 1200), and the child's offset of -10 leads to (690, 1190).
        Assert.Equal(new Vector2(690, 1190), corner.GetScreenRect().Max);

        // The panel now spans 200 to 800 and 900 to 1100. The corner keeps its offset and moves to
        // (790, 1090), while the fill takes on the whole new rectangle.
        panel.Size = new Vector2(600, 200);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        Assert.Equal(new Vector2(790, 1090), corner.GetScreenRect().Max);
        Assert.Equal(new Rect2D(200, 900, 600, 200), fill.GetScreenRect());

        // The new screen centre is (1000, 500), which puts the panel's corner at (1300, 600) and
        // the child's at (1290, 590).
        f.World.Screen.SetSize(2000, 1000);
        f.Step();
        Assert.Equal(new Vector2(1290, 590), corner.GetScreenRect().Max);
    }

    [Fact]
    public void AFlattenedElementContainsNothing()
    {
        UIRect rect = null!;
        UiFixture.Build(u => rect = u.Box("Pop", 0, 0, 100, 100).GetComponent<UIRect>()!);
        // Zero scale shrinks the box to its pivot at (0, 0), and even that one point must not
        // count as inside.
        rect.Node.LocalScale = Vector3.Zero;
        Assert.False(rect.ContainsScreenPoint(Vector2.Zero));
        Assert.False(rect.ContainsScreenPoint(new Vector2(50, 50)));
    }
}
