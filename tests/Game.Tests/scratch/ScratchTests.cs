using Engine;
using Muro;
using Xunit;
namespace Game.Tests.Battle;
[Collection("engine")]
public sealed class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var logs = new LogCollector(LogType.Log, LogType.Warning, LogType.Error, LogType.Exception);
        using var battle = new BattleHarness(frame: 0.125f, saving: true);
        battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        battle.Place(BattleHarness.Unit("Foe", auto: true), 9, 14, enemy: true);
        battle.Step();
        Assert.Fail(string.Join("\n", logs.Take(80)));
    }
}
