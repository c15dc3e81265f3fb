using System.Globalization;
using Engine;

namespace Muro;

/// <summary>
/// The pieces of the music states. Sits next to the music animator and its <see cref="MusicPlayer"/>
/// on "BGM"; each state's clip calls one of these methods when the state is entered.
/// </summary>
public sealed class MusicStateTrack : Behaviour
{
    public AudioClip? idle;
    /// <summary>The battle pieces; battle music number n is item n - 1.</summary>
    public List<AudioClip> battle = new();
    /// <summary>Seconds a new piece takes to replace the one playing.</summary>
    public float crossFade = 1f;
    /// <summary>Seconds the music takes to fade out before a scene change.</summary>
    public float fadeOut = 1f;

    public void PlayIdle() => Play(idle, "idle music");

    /// <summary>Plays battle music <paramref name="number"/> (from 1; the text an animation event passes).</summary>
    public void PlayBattle(string number)
    {
        if (!int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > battle.Count)
        {
            Log.Error($"{name}: no battle music '{number}' (there are {battle.Count})");
            return;
        }
        Play(battle[n - 1], $"battle music {n}");
    }

    public void FadeMusicOut()
    {
        // A second fade would cut the one running short.
        var player = Player();
        if (player != null && player.clip != null) player.FadeOut(fadeOut);
    }

    private void Play(AudioClip? clip, string what)
    {
        if (clip == null) { Log.Error($"{name}: {what} has no clip"); return; }
        Player()?.Play(clip, crossFade);
    }

    private MusicPlayer? Player()
    {
        var player = GetComponent<MusicPlayer>();
        if (player == null) Log.Error($"{name}: no MusicPlayer next to the music states");
        return player;
    }
}
