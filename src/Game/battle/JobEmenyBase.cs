using Volley.Engine.Jobs;

/// <summary>
/// The enemy base's distance job, run once per ally node: entry i of <see cref="enemyPos"/>
/// receives (distance, i) when ally i is nearer than <see cref="range"/> to <see cref="basePos"/>,
/// and stays as it was (zero, zero) otherwise. Each invocation writes only its own entry.
/// </summary>
public struct JobEmenyBase : INodeJob
{
    /// <summary>Only distances below this are recorded.</summary>
    public float range;

    /// <summary>The base's world position.</summary>
    public Vector3 basePos;

    /// <summary>One entry per ally node, zero-filled by the caller before the job.</summary>
    public JobArray<(float distance, int index)> enemyPos;

    public readonly void Execute(int index, in NodeView node)
    {
        float d = Vector3.Distance(basePos, node.Position);
        if (d < range)
            enemyPos[index] = (d, index);
    }

    /// <summary>
    /// The node index of the nearest recorded entry of <paramref name="results"/> (the lowest index
    /// among equals; a distance of 0 counts as none), or -1; its distance in <paramref name="nearest"/>.
    /// </summary>
    public static int Nearest(JobArray<(float distance, int index)> results, out float nearest)
    {
        int best = -1;
        nearest = 0f;
        for (int i = 0; i < results.Length; i++)
        {
            var (d, k) = results[i];
            if (d > 0f && (best < 0 || d < nearest))
            {
                best = k;
                nearest = d;
            }
        }
        return best;
    }
}
