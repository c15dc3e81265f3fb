/*
 * Checks the HP bar and the effect row of the unit panel by feeding them a unit's record through
 * UpdateView and reading back what the HUD shows. The bar's fill is animated, so those tests run a
 * measured stretch of time between the update and the assertion. The row finds its effects through
 * the unit on the board that carries the record, so effects are written into that unit's
 * Buffpiclist first. The last test goes through real presses instead, from the unit to the info
 * panel.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The unit panels' HP bar and row of effects, on the command board of the test board's HUD.</summary>
[Collection("engine")]
public sealed class UnitViewTests : IDisposable
{
    /// <summary>
    /// At sixty frames a second a run of 0.15 s is nine frames, fine enough to catch the fill
    /// halfway.
    /// </summary>
    private const float Frame = 1f / 60;
    private readonly BattleHarness _battle = new(frame: Frame);
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning);

    public void Dispose()
    {
        _logs.Dispose();
        _battle.Dispose();
    }

    private static HPBarActive Bar => BattleHarness.Hud(MapUtility.ROLE_COMMAND + "/HPBar/Fill").GetComponent<HPBarActive>()!;
    private static Image Fill => Bar.GetComponent<Image>()!;
    private static BuffFieldShower Effects => BattleHarness.Hud(MapUtility.ROLE_COMMAND + "/Effects").GetComponent<BuffFieldShower>()!;

    /// <summary>
    /// Inactive fields are searched too and then sorted out by their own activeSelf, so a field
    /// counts as shown even when a parent of it is switched off.
    /// </summary>
    private static List<BuffField> Shown() =>
        Effects.GetComponentsInChildren<BuffField>(includeInactive: true).Where(f => f.sceneObject.activeSelf).ToList();

    private static ContinuingImpact Effect(string id, int rounds, string image = "Hud_Flag") =>
        new() { ID1 = id, AcitveRound1 = rounds, Image1 = image };

    /// <summary>
    /// The side outweighs the player: an enemy gets the same sprite with or without the AI, and the
    /// AI flag makes a difference on the player's side alone.
    /// </summary>
    [Theory]
    // side, played by the AI, the sprite shown
    [InlineData(false, false, "Hud_BarPlayer")]
    [InlineData(false, true, "Hud_BarNpc")]
    [InlineData(true, true, "Hud_BarEnemy")]
    [InlineData(true, false, "Hud_BarEnemy")]
    public void The_bar_shows_the_sprite_of_the_units_side(bool enemy, bool auto, string sprite)
    {
        var unit = _battle.Place(BattleHarness.Unit("Unit", auto: auto), 10, 10, enemy: enemy);

        Bar.UpdateView(unit.GetData());

        Assert.Equal(sprite, Fill.sprite!.name);
    }

    [Fact]
    public void A_bar_with_reset_grows_from_empty_to_the_hp_ratio_in_the_curves_time_and_without_it_moves_from_what_it_shows()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", hp: 60, maxHp: 80), 10, 10);
        Bar.reset = true;
        // A fill well above the goal proves the reset: the update has to drop it to 0 at once,
        // before any frame runs.
        Fill.fillAmount = 0.9f;

        Bar.UpdateView(hero.GetData());
        Assert.Equal(0f, Fill.fillAmount);
        _battle.Run(0.15f);
        // The goal is 60 / 80 = 0.75, so about half of it is reached after 0.15 s. The next run
        // brings the total to 0.31 s, by which time the curve has ended.
        Assert.InRange(Fill.fillAmount, 0.3f, 0.45f);
        _battle.Run(0.16f);
        Assert.Equal(0.75f, Fill.fillAmount);

        // Without reset the next change starts where the bar stands.
        Bar.reset = false;
        // The record is changed in place and the bar does not move until UpdateView is called; the
        // new goal is 20 / 80 = 0.25.
        hero.GetData().HP1 = 20;
        Bar.UpdateView(hero.GetData());
        _battle.Step();
        Assert.InRange(Fill.fillAmount, 0.7f, 0.75f);
        _battle.Run(0.32f);
        Assert.Equal(0.25f, Fill.fillAmount);
    }

    [Fact]
    public void A_new_view_before_the_fill_ends_stops_it_and_goes_on_from_the_fill_reached()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", hp: 80, maxHp: 80), 10, 10);
        Fill.fillAmount = 0f;
        Bar.UpdateView(hero.GetData());
        _battle.Run(0.15f);
        var reached = Fill.fillAmount;

        hero.GetData().HP1 = 0;
        Bar.UpdateView(hero.GetData());
        _battle.Step();

        // One frame is enough to tell: had the first fill gone on, the bar would now stand above
        // the value reached.
        Assert.True(Fill.fillAmount < reached);
        _battle.Run(0.4f);
        // Zero HP (or below) empties the bar; the first fill, stopped, never comes back to full.
        Assert.Equal(0f, Fill.fillAmount);
        hero.GetData().HP1 = -30;
        Bar.UpdateView(hero.GetData());
        _battle.Run(0.4f);
        // The ratio follows a negative HP, here -30 / 80 = -0.375, so the fill goes below zero
        // instead of stopping at empty.
        Assert.True(Fill.fillAmount < 0f);
    }

    [Fact]
    public void The_row_shows_the_effects_of_slots_2_and_5_in_slot_order_with_their_rounds_and_pictures()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        _battle.Step();
        // Slot 5 is filled before slot 2, so the expected order can come from the slot numbers but
        // not from the time of filling.
        hero.Buffpiclist[5]!.Buff = Effect("E_Late", 3, "Weather_Rain");
        hero.Buffpiclist[2]!.Buff = Effect("E_Early", 2);

        Effects.UpdateView(hero.GetData());

        var shown = Shown();
        Assert.Equal(["E_Early", "E_Late"], shown.Select(f => f.buff!.ID1));
        Assert.Equal(["Buff1", "Buff2"], shown.Select(f => f.name));
        Assert.Equal(["2", "3"], shown.Select(f => f.round!.text));
        Assert.Equal(["Hud_Flag", "Weather_Rain"], shown.Select(f => f.icon!.sprite!.name));
        // The animator is told how many fields are in use, and has to be told 0 again once the
        // effects are gone.
        Assert.Equal(2, MapUtility.mainAnimator!.GetInteger(BuffFieldShower.AMOUNT_PARAM));

        // A unit without effects hides every field.
        hero.Buffpiclist[2]!.Buff = null;
        hero.Buffpiclist[5]!.Buff = null;
        Effects.UpdateView(hero.GetData());
        Assert.Empty(Shown());
        Assert.Equal(0, MapUtility.mainAnimator.GetInteger(BuffFieldShower.AMOUNT_PARAM));
    }

    [Fact]
    public void More_effects_than_fields_show_the_first_ones_with_a_warning()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        _battle.Step();
        for (var slot = 1; slot <= 8; slot++) hero.Buffpiclist[slot]!.Buff = Effect("E" + slot, slot);
        // A board with room for three.
        foreach (var extra in Effects.GetComponentsInChildren<BuffField>(includeInactive: true).Skip(3)) EngineObject.DestroyImmediate(extra.sceneObject);

        Effects.UpdateView(hero.GetData());

        Assert.Equal(["E1", "E2", "E3"], Shown().Select(f => f.buff!.ID1));
        Assert.Contains("Buff 欄位不夠，要改 UI 架構了！", _logs);
        // The amount is the number of fields filled, 3, and not the 8 effects the unit carries.
        Assert.Equal(3, MapUtility.mainAnimator!.GetInteger(BuffFieldShower.AMOUNT_PARAM));
    }

    [Fact]
    public void The_effects_are_those_of_the_unit_carrying_this_very_record_and_none_for_one_off_the_board()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        _battle.Step();
        hero.Buffpiclist[1]!.Buff = Effect("E_Ward", 2);
        Effects.UpdateView(hero.GetData());
        Assert.Single(Shown());

        // An equal record that no unit on the board carries: its row is empty, nothing is thrown.
        var copy = BattleHarness.Unit("Hero");
        Assert.Empty(BuffFieldShower.GetBuffs(copy));
        // The ward is still on display from the update before, so this call has to clear the row
        // and not merely add nothing.
        Effects.UpdateView(copy);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_click_on_an_effect_shows_its_name_and_description_on_the_info_panel_and_follows_the_language()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        _battle.ToPlayerInput();
        // The effect is taken from the loaded skills because the panel needs a name in the
        // language tables, which the invented ids of Effect are not meant to supply.
        var skill = _battle.Globals().SkillList1.First(s => s.Econtinuingimpact1.Count > 0 || s.Fcontinuingimpact1.Count > 0);
        var effect = skill.Econtinuingimpact1.Concat(skill.Fcontinuingimpact1).First();
        hero.Buffpiclist[1]!.Buff = effect;
        _battle.Press(hero);
        _battle.Release();

        _battle.TapHud(MapUtility.ROLE_COMMAND + "/Effects/Buff1");

        var title = BattleHarness.Hud("Panel_Info/Information/Title").GetComponent<Text>()!;
        Assert.True(BattleHarness.Hud("Panel_Info/Information").sceneObject.activeSelf);
        Assert.Equal(effect.GetLanguage().Name, title.text);
        // Nothing is tapped again: the open panel has to change its title by itself when the
        // language does.
        Language.current = LanguageType.TW;
        Assert.Equal(effect.GetLanguage().Name, title.text);
        // The language is static and outlives this test, so it is set back to English for the
        // tests that follow.
        Language.current = LanguageType.EN;
    }
}
