using System.Numerics;
using Raylib_cs;
using Volley.Engine;

namespace Volley.Desktop.Rendering;

/// <summary>Draws the engine's scene: the 3D pass from the main camera, then the UI on top.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshShader _shader = new();
    private readonly InstanceBatches _batches = new();
    private readonly Raylib_cs.Mesh _cube;

    public SceneRenderer()
    {
        var v = new List<Vector3>();
        _cube = Raylib.GenMeshCube(1, 1, 1);
    }

    public void Draw(World world)
    {
        _ = world;
        Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
        var cam = new Camera3D(new Vector3(0, 12, 14), new Vector3(0, 0, 0), Vector3.UnitY, 50, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        var h = new GpuMeshHandle(_cube);
        for (int i = 0; i < 5000; i++)
        {
            var m = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation((i % 70) * 0.4f - 14, 0, (i / 70) * 0.4f - 14);
            _batches.Add(h, i % 2 == 0 ? Raylib_cs.Color.Red : Raylib_cs.Color.SkyBlue, false, m);
        }
        _batches.Draw(_shader);
        Raylib.EndMode3D();
        Raylib.DrawFPS(10, 10);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        _shader.Dispose();
    }
}
