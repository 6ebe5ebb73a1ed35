namespace Volley.Desktop.Rendering;

/// <summary>
/// OpenGL's points whose size the vertex shader sets, which Raylib does not offer: the draw call,
/// the switch that lets a shader size them, the range of sizes the driver draws, and the viewport
/// the sizes are measured in. <see cref="Available"/> is false where the OpenGL library or one of
/// its functions cannot be found. Window thread only, with the window's context current.
/// </summary>
internal static unsafe class GlPoints
{
    private const int Points = 0x0000;
    private const int ProgramPointSize = 0x8642;
    private const int PointSizeRange = 0x0B12;
    private const int ViewportQuery = 0x0BA2;

    private static readonly delegate* unmanaged<int, void> Enable;
    private static readonly delegate* unmanaged<int, void> Disable;
    private static readonly delegate* unmanaged<int, int, int, void> DrawArrays;
    private static readonly delegate* unmanaged<int, float*, void> GetFloatv;
    private static readonly delegate* unmanaged<int, int*, void> GetIntegerv;

    static GlPoints()
    {
        Enable = (delegate* unmanaged<int, void>)GlLibrary.Export("glEnable");
        Disable = (delegate* unmanaged<int, void>)GlLibrary.Export("glDisable");
        DrawArrays = (delegate* unmanaged<int, int, int, void>)GlLibrary.Export("glDrawArrays");
        GetFloatv = (delegate* unmanaged<int, float*, void>)GlLibrary.Export("glGetFloatv");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)GlLibrary.Export("glGetIntegerv");
    }

    public static bool Available => Enable != null && Disable != null && DrawArrays != null && GetFloatv != null && GetIntegerv != null;

    /// <summary>The largest point the driver draws, in pixels; 0 when unknown.</summary>
    public static float MaxSize()
    {
        if (!Available)
            return 0f;
        float* range = stackalloc float[2];
        range[0] = range[1] = 0f;
        GetFloatv(PointSizeRange, range);
        return float.IsFinite(range[1]) && range[1] > 0f ? range[1] : 0f;
    }

    /// <summary>The viewport's width and height in pixels; false when unknown.</summary>
    public static bool TryViewport(out int width, out int height)
    {
        width = height = 0;
        if (!Available)
            return false;
        int* viewport = stackalloc int[4];
        viewport[2] = viewport[3] = 0;
        GetIntegerv(ViewportQuery, viewport);
        width = viewport[2];
        height = viewport[3];
        return width > 0 && height > 0;
    }

    /// <summary>Draws <paramref name="count"/> points from vertex <paramref name="first"/> of the vertex array bound, each the size its vertex shader gives.</summary>
    public static void Draw(int first, int count)
    {
        Enable(ProgramPointSize);
        DrawArrays(Points, first, count);
        Disable(ProgramPointSize);
    }
}
