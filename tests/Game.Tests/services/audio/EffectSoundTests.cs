/*
 * Runs the menu and battles through test rigs and compares the sound names that RecordingAudio
 * collects. The recorder keeps two lists: played has what was started, heard only what was
 * audible, so a muted click is in the first alone. Tests clear it after set-up where earlier
 * sounds would count, then act and compare.
 */
using Engine;
using Game.Tests.Battle.Stage;
using Game.Tests.Boot;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Services.Audio;

/// <summary>
/// The effect sounds of the shipped game, heard through a recording sound backend: a click on any
/// widget, a blow and a heal landing, and the stings of a won and a lost battle, each through the
/// mixer's effects group at the player's effects volume.
/// </summary>
[Collection("engine")]
public sealed class EffectSoundTests : IDisposable
{
    /// <summary>
    /// A field initialiser, so the recorder is in place before a test builds its rig.
    /// </summary>
    private readonly RecordingAudio _audio = RecordingAudio.Install();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void A_tap_on_a_button_of_the_main_menu_clicks_and_is_silent_with_the_effects_volume_at_zero()
    {
        const string menu = "Canvas/Panel/Menu/";
        using var rig = new BootRig();
        rig.Launch();
        rig.NewAccountAtThePanel();
        rig.UntilMenu();
        _audio.Clear();

        rig.Tap(menu + "NewGame");
        Assert.Equal(["Sfx_Click"], _audio.heard);

        Sound.sfxVolume = 0f;
        rig.Tap(menu + "Cancel");
        Assert.Equal(["Sfx_Click", "Sfx_Click"], _audio.played);
        Assert.Equal(["Sfx_Click"], _audio.heard);
    }

    /// <summary>
    /// The fixed seed, balance setting and team give each battle here the same start.
    /// </summary>
    private static StageHarness Ford() =>
        new("Battle_001", new SeededRandom(3), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Mirelle", "Tobin", "Oswin");
        });

    [Fact]
    public void A_blow_thumps_a_heal_rings_and_a_won_battle_plays_its_sting()
    {
        using var stage = Ford();
        stage.Run(0.5f);
        _audio.Clear();

        stage.Unit("Raider_A").Attack("Aldren", 5, "Skill", Magie.CreateBaseSkill(5), false);
        // A blow sounds when it lands, so time must pass before the check.
        stage.Run(1f);
        Assert.Equal(["Sfx_Hit"], _audio.heard);
        stage.Unit("Aldren").Attack("Tobin", 5, "Heal", Magie.CreateBaseSkill(5), false);
        stage.Run(1f);
        Assert.Equal(["Sfx_Hit", "Sfx_Heal"], _audio.heard);

        // The victory dialogue first, then the result screen with its sting.
        stage.map.WinDramaCall();
        Assert.True(stage.driver.RunUntil(() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() != null, 10f));
        Assert.DoesNotContain("Sfx_Victory", _audio.heard);
        stage.Tap("Camera_Dialogue/SkipPanel/Skip");
        Assert.True(stage.Field(MapControl.RESULT_SCREEN).sceneObject.activeSelf);
        // The tap on Skip makes a click of its own, so only the last sound is compared.
        Assert.Equal("Sfx_Victory", _audio.heard[^1]);
    }

    [Fact]
    public void A_lost_battle_plays_its_sting()
    {
        using var stage = Ford();
        stage.Run(0.5f);

        // No dialogue is awaited here, unlike after a win: the screen is up as soon as the call
        // returns.
        stage.map.GameOverDramaCall();

        Assert.True(stage.Field(MapControl.GAME_OVER_SCREEN).sceneObject.activeSelf);
        Assert.Equal("Sfx_Defeat", _audio.heard[^1]);
    }

    [Fact]
    public void A_press_on_a_unit_of_the_board_makes_no_click()
    {
        using var stage = Ford();
        EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("GameManager")!);
        Assert.True(stage.driver.RunUntil(() => SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() != null, 10f));
        stage.Tap("Camera_Dialogue/SkipPanel/Skip");
        // Shows that taps do click in this set-up, so the silence after the tap on the unit means
        // something.
        Assert.Equal(["Sfx_Click"], _audio.played);
        // The tap on the unit has to come in the player's turn with stopallState off; clearing
        // afterwards drops the sounds made while waiting.
        Assert.True(stage.driver.RunUntil(() => stage.turns.ActiveTurn == RoundTurn.PlayerTurn && !stage.turns.stopallState, 20f));
        _audio.Clear();

        stage.driver.Tap(stage.Unit("Aldren").transform.position);

        Assert.Empty(_audio.played);
    }
}
