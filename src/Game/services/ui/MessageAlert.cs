using System.Collections;
using System.Xml;
using Engine;

namespace Muro;

/// <summary>
/// The scene's notices (item obtained, unit joins or leaves), shown one after another, each for
/// <see cref="interval"/> seconds of game time. A scene switch drops what is still waiting.
/// </summary>
public class MessageAlert : Behaviour
{
    // A new world (a new host) starts this run's state afresh.
    static MessageAlert() => World.AddResetHook(Reset);

    private const string _ROLE_FILE = "Role_Data";

    /// <summary>One queued notice.</summary>
    public sealed record Message(Func<string?>?[]? texts, Sprite?[]? images, ItemData? item);

    // Role key to its name text id and portrait sprite, read once per run.
    private static Dictionary<string, (string name, string image)>? _roleDatas;

    public float interval = 3f;

    private readonly Queue<Message> _messages = new();
    private Routine? _routine;

    /// <summary>Notices waiting to be shown.</summary>
    public int waiting => _messages.Count;

    public void Show(Func<string?>?[]? texts = null, Sprite?[]? images = null, ItemData? item = null)
    {
        _messages.Enqueue(new Message(texts, images, item));
        // The routine may end inside its first step (a switch is going): a finished one does not count.
        if (_routine is not { isDone: false }) _routine = Routines.StartGlobal(WaitMessages());
    }

    /// <summary>Queues "ObtainItem" with the item's localized name and icon.</summary>
    public void ShowItem(ItemData item)
    {
        Show([() => string.Format(Language.GetText("ObtainItem"), item.GetLanguage().Name)], [ViewArt.LoadSprite(item.Image1)], item);
    }

    /// <summary>Queues "JoinParty" (<paramref name="come"/>) or "OutParty" with the role's name and portrait.</summary>
    /// <exception cref="KeyNotFoundException">The role catalogue has no such role; nothing is queued.</exception>
    public void ShowRole(string role, bool come)
    {
        var (name, portrait) = GetRoleData(role);
        var format = come ? "JoinParty" : "OutParty";
        var image = ResourceLib.LoadSceneCache<Sprite>(portrait);
        Show([() => string.Format(Language.GetText(format), Language.GetText(name))], [image]);
    }

    /// <summary>Drops every waiting notice and hides the panel.</summary>
    public void Clear()
    {
        _routine?.Stop();
        _routine = null;
        sceneObject.SetActive(false);
        _messages.Clear();
    }

    /// <summary>The name text id and portrait sprite name of <paramref name="role"/> in the role catalogue.</summary>
    /// <exception cref="KeyNotFoundException">No complete entry for the role.</exception>
    public static (string name, string image) GetRoleData(string role)
    {
        _roleDatas ??= ReadRoleDatas();
        return _roleDatas.TryGetValue(role, out var data) ? data
            : throw new KeyNotFoundException("角色資料不存在或不完整：" + role);
    }

    /// <summary>Forgets the role map (content folder changed, tests).</summary>
    internal static void Reset() => _roleDatas = null;

    // The game's rules ask for notices through the hook; they go to the scene's alert. A later
    // scene without one shows none (the finder logs that it found none).
    protected override void Awake()
    {
        MessageAlertHook.showItem = item => ComponentFinder<MessageAlert>.current?.ShowItem(item);
        MessageAlertHook.showRole = (role, come) => ComponentFinder<MessageAlert>.current?.ShowRole(role, come);
    }

    protected override void Start() => Clear();

    // Runs on the global runner, so it stops itself when the scene goes.
    private IEnumerator WaitMessages()
    {
        var scene = SceneSwitcher.current;
        while (_messages.Count > 0)
        {
            ShowMessage(_messages.Dequeue());
            var shown = Time.time;
            do
            {
                if (SceneSwitcher.going || SceneSwitcher.current != scene || !this)
                {
                    if (this) Clear();
                    yield break;
                }
                if (Time.time - shown < interval) yield return null;
                else break;
            } while (true);
        }
        _routine = null;
    }

    private void ShowMessage(Message message)
    {
        sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        if (message.item == null) UpdateItemViews(ItemData.CreateEmpty(ItemType.Weapon));
        var panel = GetComponent<InformationPanel>()
            ?? throw new InvalidOperationException($"{name} 上沒有資訊面板，無法顯示通知。");
        panel.Show(message.texts, message.images);
        if (message.item != null) UpdateItemViews(message.item);
    }

    private void UpdateItemViews(ItemData item)
    {
        foreach (var view in GetComponentsInChildren<IItemView>(includeInactive: true))
            view.UpdateView(item);
    }

    private static Dictionary<string, (string, string)> ReadRoleDatas()
    {
        var asset = ResourceLoader.Load<TextAsset>(_ROLE_FILE)
            ?? throw new FileNotFoundException("找不到角色資料：" + _ROLE_FILE, _ROLE_FILE);
        var map = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        var body = LineXmlDocument.Parse(asset.text).SelectFirstNode("Body")
            ?? throw new InvalidDataException($"{_ROLE_FILE}: 缺少根節點 Body");
        foreach (var role in body.ChildNodes.OfType<XmlElement>())
        {
            var name = role.SelectFirstNode("Property/name");
            var image = role.SelectFirstNode("Property/ImagID1");
            if (name != null && image != null) map[role.Name] = (name.InnerText, image.InnerText);
        }
        return map;
    }
}
