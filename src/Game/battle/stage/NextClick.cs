using Engine;
using Muro;

/// <summary>The result screen's next button: loads the scene the settlement chose.</summary>
public class NextClick : Behaviour
{
    public string? MapName;

    /// <summary>The scene to load; set by the settlement.</summary>
    public string? MapName1 { get => MapName; set => MapName = value; }

    /// <summary>Normal speed, the music faded out, and the chosen scene loaded behind the loading icon.</summary>
    public void Click()
    {
        if (SceneSwitcher.going) return;
        Time.timeScale = 1f;
        ComponentFinder<Sound>.Find().FirstOrDefault()?.soundfadout();
        try
        {
            SceneSwitcher.Goto(MapName1 ?? "", "Camera_Loading");
        }
        catch (ArgumentException e)
        {
            Log.Error("結算後無法前往下一個場景：" + e.Message);
        }
    }
}
