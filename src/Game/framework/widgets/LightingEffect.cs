using Engine;

namespace Muro;

/// <summary>Stretches line renderers through positions (relative to the first one for lines drawn in local space).</summary>
public class LightingEffect : Behaviour, IPositionsHandler
{
    public LineRenderer[] lines = Array.Empty<LineRenderer>();

    public void SetPositions(Vector3[] positions)
    {
        var set = (lines ?? Array.Empty<LineRenderer>()).Where(l => l != null).Distinct().ToList();
        if (set.Count == 0) return;
        if (positions == null || positions.Length == 0) positions = new[] { Vector3.zero };
        foreach (var line in set)
        {
            line.positionCount = positions.Length;
            line.SetPositions(line.useWorldSpace ? positions : positions.Select(p => p - positions[0]).ToArray());
        }
    }
}
