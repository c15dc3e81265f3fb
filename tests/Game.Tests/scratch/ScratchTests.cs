/*
 * Reports on the battle menu's way back to camp. The one test sets up a battle with a hero and a
 * foe, brings it to player input, taps the menu button and then Button_ReturnCamp, and gathers
 * what it sees into msg. The report leaves through Assert.Fail, so the text appears as the failure
 * message.
 */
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
        using var battle = new BattleHarness(saving: true);
        battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        battle.Place(BattleHarness.Unit("Foe", auto: true), 9, 14, enemy: true);
        battle.Globals().MainData1.SceneID1 = "Camp_000";
        battle.ToPlayerInput();
        // Layout must be current before worldRect is read, or the raycast below could aim at an
        // outdated place.
        Canvas.ForceUpdateCanvases();
        var rt = BattleHarness.Hud("Menu/Button_Menu").GetComponent<RectTransform>()!;
        var msg = $"rect {rt.worldRect} screen {Screen.width}x{Screen.height}";
        var es = EventSystem.current;
        var hits = new List<RaycastResult>();
        var pe = new PointerEventData(es) { position = rt.worldRect.center };
        // Lists what lies under the button's centre before the tap, which shows whether another
        // object covers it.
        es!.RaycastAll(pe, hits);
        msg += "\nhits: " + string.Join(", ", hits.Select(h => h.sceneObject?.name));
        battle.TapHud("Menu/Button_Menu");
        msg += "\nactive " + BattleHarness.Hud("Menu/Panel_Menu").sceneObject.activeSelf;
        battle.TapHud("Menu/Panel_Menu/Board/Button_ReturnCamp");
        var camp = BattleHarness.Hud("Menu/Panel_Menu/Board/Button_ReturnCamp").GetComponent<Muro.Sorvenhallow.FightMap.ReturnCampButton>()!;
        var an = BattleHarness.Hud("Menu/Panel_ConfirmCamp").GetComponent<Animator>()!;
        msg += $"\ncamp enabled {camp.enabled} menu {BattleHarness.Hud("Menu/Panel_Menu").sceneObject.activeSelf} shown {an.GetBool("Shown")} state {an.GetCurrentAnimatorStateInfo(0).name} canvas {BattleHarness.Hud("Menu/Panel_ConfirmCamp").GetComponent<Canvas>()!.enabled} scene {battle.Globals().MainData1.SceneID1}";
        Assert.Fail(msg + "\n" + string.Join("\n", logs.Where(l => !l.Contains("職業")).Take(40)));
    }
}
