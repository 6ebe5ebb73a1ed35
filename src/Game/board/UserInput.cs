using Volley.Engine.Input;

/// <summary>
/// Board input on the object that receives the pointer: press on a cannon to pick it up, drag it
/// over the ground, release it on a free slot to move it there, on a cannon of the same level (below
/// the top level) to merge the two, anywhere else to send it back. Each press and drag step casts
/// its own ray from the main camera through the pointer; slots are ground colliders tagged
/// "canonGround". One cannon is held at a time. Main thread only.
/// </summary>
public class UserInput : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Tag of the slot colliders.</summary>
    public const string SlotTag = "canonGround";

    /// <summary>Layers of the cannons' colliders, for the press ray.</summary>
    public LayerMask canonLayer;

    /// <summary>Layers of the ground and slot colliders, for the drag ray.</summary>
    public LayerMask groundLayer;

    /// <summary>Length of both rays in world units.</summary>
    public float maxDis;

    private RaycastHit hit;

    private Canon? selected;

    private SceneNode? endPos;

    private Vector3 initPos;

    /// <summary>Number of cannon levels; two cannons merge only below the top level.</summary>
    public int maxLevel;

    public void OnPointerDown(PointerEvent e)
    {
        if (Cast(e.Position, canonLayer))
        {
            var canon = hit.SceneObject!.GetComponent<Canon>();
            if (canon != null && !canon.isFront)
            {
                selected = canon;
                canon.selected = true;
                initPos = canon.Node.Position;
                canon.PickUp();
            }
        }
        DragStep(e.Position);
    }

    public void OnDrag(PointerEvent e) => DragStep(e.Position);

    /// <summary>The slot a release now would drop the held cannon on, or null (nothing held, or not over a slot).</summary>
    public SceneNode? DropSlot => selected != null ? endPos : null;

    public void OnPointerUp(PointerEvent e)
    {
        var held = selected;
        if (held == null)
            return;
        if (endPos == null)
        {
            held.Node.Position = initPos;
        }
        else
        {
            var target = BoardRules.CanonOn(endPos);
            if (target == null)
            {
                held.Node.SetParent(endPos, true);
                held.Node.Position = endPos.Position;
            }
            else if (BoardRules.CanMerge(held, target, maxLevel))
            {
                BoardRules.Merge(held, target, endPos);
            }
            else
            {
                held.Node.Position = initPos;
            }
        }
        held.GoBack();
        held.selected = false;
        selected = null;
    }

    private void DragStep(Vector2 pointer)
    {
        var held = selected;
        if (held == null || !Cast(pointer, groundLayer))
            return;
        held.Node.Position = hit.Point;
        var ground = hit.SceneObject!;
        endPos = ground.Tag == SlotTag ? ground.Node : null;
    }

    private bool Cast(Vector2 pointer, LayerMask mask)
    {
        var ray = World.MainCamera!.ScreenPointToRay(pointer);
        return World.Physics.Raycast(ray, maxDis, mask, out hit);
    }
}
