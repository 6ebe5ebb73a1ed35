using Volley.Engine.Jobs;
using Volley.Game.Battle;

/// <summary>
/// The nearest-opponent job of one targeting pass: for every node of the steered side it finds the
/// nearest unit of the other side strictly within <see cref="characterCheck"/> and writes the
/// position, distance and index of that unit into its own slot of the three result arrays, or
/// (zero vector, −1, −1) when none is in reach. Ties go to the lowest index; an opponent at
/// distance 0 counts as no candidate and is replaced by the next one in reach after it; the
/// distance is measured in three dimensions.
/// <para>Invocations run on worker threads, in any order: each reads only <see cref="characterPos"/>
/// (which nobody writes while the job runs) and writes only slot <c>index</c>. The job allocates
/// nothing; its arrays belong to the caller.</para>
/// </summary>
public struct JobStruct : INodeJob
{
    /// <summary>Reach of the search in world units: only opponents strictly nearer count.</summary>
    public const float characterCheck = NearestOpponentSearch.characterCheck;

    /// <summary>World positions of the other side's units, in the order of that side's list. Read only.</summary>
    public JobArray<Vector3> characterPos;

    /// <summary>Position of the nearest opponent found, or the zero vector; one slot per node. Write only.</summary>
    public JobArray<Vector3> targetPos;

    /// <summary>Distance to that opponent, or −1; one slot per node. Write only.</summary>
    public JobArray<float> distance;

    /// <summary>Index of that opponent in <see cref="characterPos"/>, or −1; one slot per node. Write only.</summary>
    public JobArray<int> charaIndex;

    /// <summary>
    /// Optional: a search already built over <see cref="characterPos"/>. When set, each invocation
    /// asks its grid, which looks only at the opponents around the node and gives exactly the
    /// answer of <see cref="CalcMostNearPos"/>; when null, each invocation visits every opponent.
    /// </summary>
    internal NearestOpponentSearch? opponents;

    /// <summary>Runs the search from the node's world position and fills slot <paramref name="index"/>.</summary>
    public readonly void Execute(int index, in NodeView node)
    {
        var p = node.Position;
        var (q, d, k) = opponents != null ? opponents.Find(p) : CalcMostNearPos(p);
        targetPos[index] = q;
        distance[index] = d;
        charaIndex[index] = k;
    }

    /// <summary>
    /// The plain search: visits <see cref="characterPos"/> in index order and keeps the nearest
    /// opponent within reach by the rules above.
    /// </summary>
    public readonly (Vector3 targetPos, float distance, int charaIndex) CalcMostNearPos(Vector3 pos) =>
        NearestOpponentSearch.CalcMostNearPos(characterPos.AsSpan(), pos);
}
