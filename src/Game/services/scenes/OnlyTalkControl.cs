using Engine;

namespace Muro;

/// <summary>
/// The heart of a talk scene: plays the dialogue named after the scene under "Panel_Dialogue",
/// writes the continue slot and uploads the save folder. The dialogue's end (or skip) goes on to
/// the next scene of the catalogue.
/// </summary>
public class OnlyTalkControl : Behaviour
{
    private const string _PANEL = "Panel_Dialogue";
    private const int _TALK_SCENE = 3;
    private const int _CONTINUE_SLOT = 1;

    protected override void Start()
    {
        if (ComponentFinder<SaveDataCS>.Find().Length == 0) return;
        SetupData();
        SetupScene();
        SavePlayer();
    }

    /// <summary>Ends any load hand-over and marks the progress as being in a talk scene.</summary>
    public void SetupData()
    {
        var data = SaveDataCS.Require();
        data.Control = false;
        data.Count = 0;
        data.MainData1.SceneClass1 = _TALK_SCENE;
    }

    /// <summary>Makes the scene's dialogue; the last talk scene of the catalogue cannot be skipped.</summary>
    public void SetupScene()
    {
        var scene = SceneSwitcher.current;
        var panel = SceneObject.Find(_PANEL)
            ?? throw new InvalidOperationException($"對話場景 {scene} 沒有物件 {_PANEL}。");
        dialogue_v2.Create(scene, panel.transform);
        var entry = SceneData.Find(scene, SceneData.MAIN_SCENES, false);
        if (entry != null && entry.next == null)
            ComponentFinder<Skip_v2>.current?.sceneObject.SetActive(false);
    }

    /// <summary>Writes the continue slot, then starts the upload of the save folder without waiting for it.</summary>
    public void SavePlayer()
    {
        Save.savedatanow(Save.CreateCurrentSaveData(), _CONTINUE_SLOT);
        // The launch connect brings the save folder in step itself, and refuses uploads meanwhile.
        if (AccountManager.instance is { isConnecting: false } account) account.UploadData();
    }
}
