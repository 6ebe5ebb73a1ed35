using System.Numerics;

/// <summary>Receiver of the drag vectors of a <see cref="NormalControl"/>.</summary>
public interface IPlayerMove
{
    void Move(Vector2 vector);
}
