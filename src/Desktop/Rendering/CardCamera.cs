using System.Numerics;

namespace Volley.Desktop.Rendering;

/// <summary>What the cards of a frame need of the camera: where it stands, its axes, its projection.</summary>
internal readonly record struct CardCamera(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, bool Orthographic);
