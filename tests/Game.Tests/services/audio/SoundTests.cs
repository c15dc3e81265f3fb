/*
 * Checks Sound's static volumes, their way into the AudioMixer asset and the music calls that
 * reach the Animator. It works on a small object built by Make, with the shipped mixer file copied
 * into a temporary content folder. Timing matters: the first frame after Make loads the mixer and
 * the next one applies the stored volumes, so tests step the host frame by frame. Volumes and the
 * onChanged event outlive an instance, hence the reset before and after a test.
 */
using System.Reflection;
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Audio;

/// <summary>
/// xUnit does not run classes of one collection in parallel. Sound, Log and the resource cache are
/// static, so this class must stay in it.
/// </summary>
[Collection("engine")]
public sealed class SoundTests : IDisposable
{
    // The shipped content folder, read before the test's own folder replaces it.
    private readonly string _shipped = Engine.Application.assetsPath;
    /// <summary>
    /// Field initializers run from top to bottom, so this must stay below _shipped.
    /// </summary>
    private readonly TempAssets _assets = new();
    private readonly Host _host;
    private readonly List<string> _changes = new();

    public SoundTests()
    {
        Log.sink = null;
        _host = new Host();
        Sound.Reset();
        _assets.Write("AudioMixer.asset.xml", File.ReadAllText(Path.Combine(_shipped, "AudioMixer.asset.xml")));
        // Subscribed last, so nothing done by the reset above can add an entry to _changes.
        Sound.onChanged += Changed;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // recording in later tests.
        Sound.onChanged -= Changed;
        Sound.Reset();
        _assets.Dispose();
    }

    private void Changed() => _changes.Add($"{Sound.bgmVolume}/{Sound.sfxVolume}");

    /// <summary>
    /// Tests count on repeated loads giving the same mixer: a level set through one call is read
    /// back through another.
    /// </summary>
    private static AudioMixer Mixer() => ResourceLoader.Load<AudioMixer>("AudioMixer")!;

    private static (float bgm, float sfx) Levels()
    {
        Mixer().GetFloat("bgmVolume", out var bgm);
        Mixer().GetFloat("sfxVolume", out var sfx);
        return (bgm, sfx);
    }

    private Sound Make(AnimatorController? music = null)
    {
        var root = new SceneObject("Sound");
        var bgm = new SceneObject("BGM");
        bgm.transform.SetParent(root.transform);
        bgm.AddComponent<Animator>().controller = music;
        // Added last, when the "BGM" child with its Animator is already in place for Sound to
        // find.
        return root.AddComponent<Sound>();
    }

    /// <summary>
    /// The rule is -80 + 80 × volume, so 0.25 gives -80 + 20 = -60.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.25f, -60f)]
    [InlineData(0.5f, -40f)]
    [InlineData(1f, 0f)]
    public void Volumes_are_linear_in_decibels(float volume, float decibels) =>
        Assert.Equal(decibels, Sound.ToDecibels(volume));

    [Fact]
    public void A_fresh_install_plays_at_full_level_and_changes_reach_the_mixer_once_it_has_started()
    {
        // A level that neither volume 1 (0 dB) nor volume 0 (-80 dB) gives, so reading -20 later
        // proves the mixer is still untouched.
        Mixer().SetFloat("bgmVolume", -20f);
        Mixer().SetFloat("sfxVolume", -20f);
        Sound.bgmVolume = 1.7f;                       // stored before any instance: applied later
        Assert.Equal(1f, Sound.bgmVolume);
        Make();
        _host.Step(0.1f);
        Assert.Equal((-20f, -20f), Levels());          // the mixer is applied one frame after loading
        _host.Step(0.1f);
        Assert.Equal((0f, 0f), Levels());

        // Clamped to 0, which is -80 dB, and written to the mixer at once, without another step.
        Sound.sfxVolume = -0.2f;
        Assert.Equal((0f, -80f), Levels());
        Sound.sfxVolume = 0f;                          // unchanged, still announced
        // One entry per assignment: 1.7, -0.2 and 0. Starting the instance and applying the mixer
        // announce nothing.
        Assert.Equal(new[] { "1/1", "1/0", "1/0" }, _changes);
    }

    [Fact]
    public void A_second_instance_neither_reloads_the_mixer_nor_subscribes_again()
    {
        Make();
        _host.Run(0.3f, 0.1f);
        // With the file gone and both caches emptied, a second load could not succeed unnoticed.
        File.Delete(Path.Combine(_assets.root, "AudioMixer.asset.xml"));
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Make();
        _host.Run(0.3f, 0.1f);
        Assert.Empty(_assets.errors);                   // a reload would have missed the file

        // A field-like event has a private static field of the same name, and reflection is the
        // way to its handler list from outside the class.
        var handlers = ((Delegate)typeof(Sound).GetField(nameof(Sound.onChanged), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!)
            .GetInvocationList();
        // The list also holds this test's own Changed, so the count is taken by method name.
        Assert.Single(handlers, h => h.Method.Name == nameof(Sound.UpdateMixer));
    }

    [Fact]
    public void An_instance_destroyed_before_it_applied_the_mixer_leaves_that_to_the_next_one()
    {
        var first = Make();
        _host.Step(0.1f);                               // the mixer is loaded, the routine waits a frame
        // Hits the gap between loading and applying. If the load alone marked the work as done,
        // the next instance would skip it and the volume set below would not reach the mixer.
        EngineObject.DestroyImmediate(first.sceneObject);
        Make();
        _host.Run(0.3f, 0.1f);
        Sound.bgmVolume = 0.5f;
        Assert.Equal(-40f, Levels().bgm);
    }

    [Fact]
    public void Music_states_go_to_the_animator_on_BGM_and_need_a_controller()
    {
        // The one state has no transitions, so nothing uses the triggers up and they can still be
        // read after the calls.
        var music = new AnimatorController
        {
            parameters =
            {
                new("BattleMusic", AnimatorParameterType.Int),
                new("BattleMusicGo", AnimatorParameterType.Trigger),
                new("FadeOut", AnimatorParameterType.Trigger),
                new("Idle", AnimatorParameterType.Trigger),
            },
            layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle" } } } },
        };
        var sound = Make(music);
        var silent = Make();
        _host.Step(0.1f);
        var animator = sound.transform.Find("BGM")!.GetComponent<Animator>()!;

        sound.BattleSoundChange(2);
        sound.soundfadout();
        sound.soundIdle();
        Assert.Equal(2, animator.GetInteger("BattleMusic"));
        Assert.True(animator.GetBool("BattleMusicGo"));
        Assert.True(animator.GetBool("FadeOut"));
        Assert.True(animator.GetBool("Idle"));

        silent.BattleSoundChange(2);                    // no controller: nothing, no error
        silent.soundfadout();
        Assert.Empty(_assets.errors);
    }
}
