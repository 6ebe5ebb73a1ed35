/// <summary>
/// The drop and merge rule of the board, shared by everything that moves cannons: the board input,
/// the scripted players and the slot highlights. A cannon on a slot is the slot's last child. A held
/// cannon may go to a free slot, or onto a cannon of its own level that is not held itself, while
/// that level is below the top one (<c>maxLevel</c> − 1); a drop anywhere else sends it back.
/// Main thread only; allocates nothing.
/// </summary>
public static class BoardRules
{
    /// <summary>The cannon standing on <paramref name="slot"/> (its last child), or null for a free or missing slot.</summary>
    public static Canon? CanonOn(SceneNode? slot)
    {
        if (slot == null || slot.ChildCount == 0)
            return null;
        return slot.GetChild(slot.ChildCount - 1).SceneObject.GetComponent<Canon>();
    }

    /// <summary>
    /// True when dropping <paramref name="held"/> on <paramref name="target"/> merges the two: equal
    /// levels, the target is another cannon and not held, and the level is below the top one of
    /// <paramref name="maxLevel"/> levels.
    /// </summary>
    public static bool CanMerge(Canon held, Canon target, int maxLevel) =>
        !ReferenceEquals(held, target) && !target.selected && held.level == target.level && held.level < maxLevel - 1;

    /// <summary>True when dropping <paramref name="held"/> on <paramref name="slot"/> moves it there (a free slot) or merges it.</summary>
    public static bool AcceptsDrop(SceneNode slot, Canon held, int maxLevel) =>
        CanonOn(slot) is not { } there || CanMerge(held, there, maxLevel);

    /// <summary>
    /// Merges <paramref name="held"/> into <paramref name="target"/>, which stands on
    /// <paramref name="slot"/>, without checking the rule: both are freed in the cannon pool and
    /// detached to the scene root, in that order, then the cannon manager places one cannon of the
    /// next level on <paramref name="slot"/>.
    /// </summary>
    public static void Merge(Canon held, Canon target, SceneNode slot)
    {
        held.SceneObject.SetActive(false);
        target.SceneObject.SetActive(false);
        held.Node.SetParent(null, true);
        target.Node.SetParent(null, true);
        CanonManager.instance.Merge(target, slot);
    }
}
