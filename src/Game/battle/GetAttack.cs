using Volley.Engine.SceneGraph;

/// <summary>A scene component that can be attacked: units and both bases.</summary>
public abstract class GetAttack : Component
{
    public abstract void Attack(int damage);
}
