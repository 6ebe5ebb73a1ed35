namespace Volley.Game.Bots;

/// <summary>
/// What a player's hand does on the board, for the scripted players: which slots hold cannons,
/// which two cannons may be merged, and the drop of a held cannon onto another, by the board's own
/// rule (<see cref="BoardRules"/>). Reads only the board's public state. Main thread only; allocates nothing.
/// </summary>
public static class BoardMoves
{
    /// <summary>The cannon standing on <paramref name="slot"/> (its last child), or null.</summary>
    public static Canon? CanonOn(SceneNode? slot) => BoardRules.CanonOn(slot);

    /// <summary>True when some slot holds no cannon.</summary>
    public static bool HasFreeSlot(SceneNode?[] slots)
    {
        foreach (var slot in slots)
        {
            if (slot != null && CanonOn(slot) == null)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Two cannons of equal level below the top level (<paramref name="maxLevel"/> − 1) that a
    /// player could merge: <paramref name="held"/> can be picked up (not <c>isFront</c>), neither is
    /// held already. The lowest level wins, then the first slots in board order.
    /// </summary>
    public static bool TryFindMerge(SceneNode?[] slots, int maxLevel, out Canon held, out Canon target)
    {
        held = null!;
        target = null!;
        int best = int.MaxValue;
        for (int i = 0; i < slots.Length; i++)
        {
            var a = CanonOn(slots[i]);
            if (a == null || a.selected || !a.SceneObject.ActiveInScene || a.level >= best)
                continue;
            for (int j = 0; j < slots.Length; j++)
            {
                if (j == i)
                    continue;
                var b = CanonOn(slots[j]);
                if (b == null || !b.SceneObject.ActiveInScene || !BoardRules.CanMerge(a, b, maxLevel))
                    continue;
                // The one that can be picked up is carried; a front cannon can only be a target.
                if (!a.isFront)
                {
                    held = a;
                    target = b;
                }
                else if (!b.isFront)
                {
                    held = b;
                    target = a;
                }
                else
                {
                    continue;
                }
                best = a.level;
                break;
            }
        }
        return best != int.MaxValue;
    }

    /// <summary>
    /// The merge of the lowest mergeable level (as <see cref="TryFindMerge"/> finds it) that leaves
    /// the new cannon nearest the middle of the lane: the target is the cannon of that level whose
    /// slot lies nearest the lane's middle (then nearest the field), the carried one the carriable
    /// cannon of that level farthest from it (when only front cannons are left to carry, the pair
    /// <see cref="TryFindMerge"/> found). A cannon's units run out in its slot's line and the
    /// enemies come down the middle, so a cannon there meets them rather than running past them.
    /// </summary>
    public static bool TryFindCentredMerge(SceneNode?[] slots, int maxLevel, out Canon held, out Canon target)
    {
        if (!TryFindMerge(slots, maxLevel, out held, out target))
            return false;
        Centre(slots, ref held, ref target);
        return true;
    }

    /// <summary>
    /// Turns the merge <paramref name="held"/> onto <paramref name="target"/> that
    /// <see cref="TryFindMerge"/> found on <paramref name="slots"/> into the one
    /// <see cref="TryFindCentredMerge"/> makes, without searching the board again.
    /// </summary>
    public static void Centre(SceneNode?[] slots, ref Canon held, ref Canon target)
    {
        int level = held.level;
        Canon? middle = null;
        foreach (var slot in slots)
        {
            if (CanonOn(slot) is { } c && c.level == level && !c.selected && c.SceneObject.ActiveInScene
                && (middle == null || Nearer(slot!, middle.Node.Parent!)))
                middle = c;
        }
        Canon? outer = null;
        foreach (var slot in slots)
        {
            if (CanonOn(slot) is { } c && c != middle && c.level == level && !c.selected && !c.isFront && c.SceneObject.ActiveInScene
                && (outer == null || Nearer(outer.Node.Parent!, slot!)))
                outer = c;
        }
        if (middle != null && outer != null)
        {
            held = outer;
            target = middle;
        }
    }

    // Nearer the lane's middle (x = 0), then nearer the field (larger z).
    private static bool Nearer(SceneNode a, SceneNode b)
    {
        float ax = MathF.Abs(a.Position.X), bx = MathF.Abs(b.Position.X);
        return ax < bx - 1e-4f || (ax <= bx + 1e-4f && a.Position.Z > b.Position.Z + 1e-4f);
    }

    /// <summary>
    /// Drops <paramref name="held"/> on <paramref name="target"/>, which stands on
    /// <paramref name="slot"/>: when the levels are equal, the target is not held and the level is
    /// below the top, both are freed in the cannon pool, detached to the scene root, and the cannon
    /// manager places one cannon of the next level on <paramref name="slot"/>. Returns false, and
    /// changes nothing, when the merge is not allowed.
    /// </summary>
    public static bool Merge(Canon held, Canon target, SceneNode slot, int maxLevel)
    {
        if (!BoardRules.CanMerge(held, target, maxLevel))
            return false;
        BoardRules.Merge(held, target, slot);
        return true;
    }
}
