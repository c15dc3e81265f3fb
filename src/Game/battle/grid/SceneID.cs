using Engine;

/// <summary>The stage record a field object was made from.</summary>
public class SceneID : Behaviour
{
    private MapControl.MapItemControl Scenedata = new();

    public MapControl.MapItemControl Scenedata1 { get => Scenedata; set => Scenedata = value; }
}
