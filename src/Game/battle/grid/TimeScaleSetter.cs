using System.Globalization;
using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The game speed of the battle HUD: while the HUD is shown the speed the player chose (kept
/// under the preference "Speed" across battles and runs) or <see cref="onEnable"/>; once it is
/// hidden <see cref="onDisable"/>. The speed buttons of the HUD call <see cref="SetScale"/>.
/// </summary>
public class TimeScaleSetter : Behaviour
{
    public const string SPEED_KEY = "Speed";
    public const string SPEED_UP_CLOSE = "Button_SpeedUpClose", SPEED_UP_NOW = "Text_SpeedUpNow", SPEED_UP = "Text_SpeedUp";

    /// <summary>The slowest speed: a speed of 0 would stop every wait of the battle, and so the battle.</summary>
    public const float MIN_SCALE = 1f;

    /// <summary>The fastest speed: beyond it a frame's game time outruns the animations it drives.</summary>
    public const float MAX_SCALE = 4f;

    /// <summary>The speed while the HUD is shown and the player has chosen none.</summary>
    public float onEnable = 1f;

    /// <summary>The speed once the HUD is hidden.</summary>
    public float onDisable = 1f;

    protected override void OnEnable()
    {
        if (Preferences.HasKey(SPEED_KEY)) LoadScale();
        else SetScaleWithoutSave(onEnable);
    }

    protected override void OnDisable() => SetScaleWithoutSave(onDisable);

    /// <summary>Sets the game speed and keeps it as the player's choice.</summary>
    public void SetScale(float scale)
    {
        SetScaleWithoutSave(scale);
        Preferences.SetFloat(SPEED_KEY, Time.timeScale);
        Log.Info("儲存 Speed 為：" + Time.timeScale.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sets the game speed, kept within <see cref="MIN_SCALE"/> to <see cref="MAX_SCALE"/>, without keeping it.</summary>
    public void SetScaleWithoutSave(float scale) => Time.timeScale = Clamp(scale);

    /// <summary>Applies the stored speed (1 when it cannot be read) and, above normal speed, shows the speed-up state.</summary>
    public void LoadScale()
    {
        SetScaleWithoutSave(Preferences.GetFloat(SPEED_KEY, 1f));
        if (Time.timeScale == 1f) return;
        SetChild(SPEED_UP_CLOSE, true);
        SetChild(SPEED_UP_NOW, true);
        SetChild(SPEED_UP, false);
    }

    /// <summary>A speed within the range; anything not a number is normal speed.</summary>
    public static float Clamp(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, MIN_SCALE, MAX_SCALE);

    private void SetChild(string child, bool active)
    {
        var found = transform.Find(child);
        if (found != null) found.sceneObject.SetActive(active);
    }
}
