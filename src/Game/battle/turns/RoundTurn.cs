namespace Muro.Sorvenhallow.FightMap;

/// <summary>The phases of a round; the names are also the HUD animator's trigger names.</summary>
public enum RoundTurn
{
    FriendlyTurn = 0,
    PlayerTurn = 1,
    EnemyTurn = 2,
}
