/*
 * Plays the shipped sound prefab in a test host and checks which animator state and which clip
 * come out. Make instantiates the prefab and lets it start. A test then calls the music operations
 * on Sound, lets game time pass, and reads the result from the child "BGM", which carries the
 * Animator, the MusicPlayer and the audio sources. Sound, Language and the scene roots are static
 * state, so Dispose clears them after a test.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Audio;

/// <summary>The shipped sound object: its music controller, the pieces it plays and the mixer group they go through.</summary>
[Collection("engine")]
public sealed class MusicStatesTests : IDisposable
{
    private readonly Host _host;
    private readonly LogCollector _errors;

    public MusicStatesTests()
    {
        _host = ShippedContent.NewHost();
        // Made after the host, so errors logged while the host is being set up are not counted.
        _errors = new LogCollector(LogType.Error, LogType.Exception);
    }

    public void Dispose()
    {
        _errors.Dispose();
        SceneRoots.DestroyAll();
        Sound.Reset();
        Language.Reset();
    }

    private Sound Make()
    {
        var sound = EngineObject.Instantiate(Engine.Resources.Load<SceneObject>("Audio/Sound")!).GetComponent<Sound>()!;
        // Sound applies the mixer a frame after loading it; three steps of 0.1 s carry it past
        // that.
        _host.Run(0.3f, 0.1f);
        return sound;
    }

    private static Transform Bgm(Sound sound) => sound.transform.Find("BGM")!;

    private static string State(Sound sound) => Bgm(sound).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    private static MusicPlayer Player(Sound sound) => Bgm(sound).GetComponent<MusicPlayer>()!;

    // Steps: "idle", "fade", or a battle music number.
    [Theory]
    [InlineData("", "Idle", "Music_Idle")]
    [InlineData("1", "Battle1", "Music_Battle1")]
    [InlineData("2", "Battle2", "Music_Battle2")]
    [InlineData("3", "Battle3", "Music_Battle3")]
    [InlineData("3 1", "Battle1", "Music_Battle1")]
    [InlineData("2 idle", "Idle", "Music_Idle")]
    [InlineData("fade", "FadeOut", null)]
    [InlineData("1 fade idle", "Idle", "Music_Idle")]
    // A state fired again uses its trigger up: it must not pull the music back after the next change.
    [InlineData("idle 2", "Battle2", "Music_Battle2")]
    [InlineData("1 1 idle", "Idle", "Music_Idle")]
    [InlineData("fade fade idle 3", "Battle3", "Music_Battle3")]
    // No such piece: the music stays as it is.
    [InlineData("4", "Idle", "Music_Idle")]
    public void The_music_follows_the_sound_operations(string steps, string state, string? clip)
    {
        var sound = Make();
        // Dropping empty entries makes "" a run without steps; otherwise int.Parse would get an
        // empty string and throw.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "idle") sound.soundIdle();
            else if (step == "fade") sound.soundfadout();
            else sound.BattleSoundChange(int.Parse(step));
            // Time between steps lets the animator act on one trigger before the next is set.
            _host.Run(0.3f, 0.1f);
        }
        _host.Run(0.5f, 0.1f);
        // A null clip, as in the "fade" row, means the player holds no piece once the fade is
        // over.
        Assert.Equal((state, clip), (State(sound), Player(sound).clip?.name));
        // Holds for "4" too. PlayBattle would log an error for that number, so the request must
        // stop at the animator and not reach the track.
        Assert.Empty(_errors);
    }

    [Fact]
    public void Fading_out_twice_lets_the_first_fade_run_to_silence()
    {
        var sound = Make();
        sound.soundfadout();
        _host.Run(0.3f, 0.1f);
        // Comes 0.3 s into the first fade. At 0.6 s the music must still sound, and at 1.6 s it
        // must have stopped.
        sound.soundfadout();
        _host.Run(0.3f, 0.1f);
        Assert.True(Player(sound).isPlaying);
        _host.Run(1f, 0.1f);
        Assert.False(Player(sound).isPlaying);
    }

    [Fact]
    public void The_pieces_play_through_the_mixers_music_group_at_the_players_music_volume()
    {
        var sound = Make();
        sound.BattleSoundChange(1);
        // Long enough for the idle theme to stop; Single below throws if two sources are still
        // playing.
        _host.Run(1.5f, 0.1f);
        Sound.bgmVolume = 0.5f;
        _host.Step(0.1f);

        var playing = Bgm(sound).GetComponents<AudioSource>().Single(s => s.isPlaying);
        Assert.Equal(("AudioMixer", "Music", "Music_Battle1"), (playing.mixer!.name, playing.group, playing.clip!.name));
        // Volume 0.5 is -40 dB on the mixer (-80 + 80 × 0.5), and the source must play at exactly
        // that level.
        Assert.Equal(AudioMixer.DecibelToLinear(-40f), playing.effectiveVolume, 4);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("4")]
    [InlineData("two")]
    public void A_battle_piece_the_track_lacks_is_an_error_naming_it(string number)
    {
        var sound = Make();
        // Called on the track directly, past the animator, because Sound takes an int and could
        // not pass "two". Pieces count from 1, so "0" is missing as well.
        Bgm(sound).GetComponent<MusicStateTrack>()!.PlayBattle(number);
        Assert.Equal($"BGM: no battle music '{number}' (there are 3)", Assert.Single(_errors));
        Assert.Equal("Music_Idle", Player(sound).clip?.name);
    }

    [Theory]
    [InlineData("Options")]
    [InlineData("Dialogue_001")]
    public void The_scenes_open_on_the_idle_theme(string scene)
    {
        // Make is not used: loading the scene must by itself bring exactly one music track,
        // already on the idle theme.
        Scenes.LoadSceneNow(scene);
        _host.Run(0.3f, 0.1f);
        var track = Assert.Single(EngineObject.FindObjectsOfType<MusicStateTrack>());
        Assert.Equal("Music_Idle", track.GetComponent<MusicPlayer>()!.clip?.name);
    }
}
