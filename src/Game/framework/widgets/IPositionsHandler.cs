using Engine;

namespace Muro;

/// <summary>An effect laid over several world positions (chains, lightning).</summary>
public interface IPositionsHandler
{
    void SetPositions(Vector3[] positions);
}
