using System.Collections;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The skill page's holder of the shown role's tree view (the template its <c>SkillTree</c>
/// names). The view is built while the page is shown, rebuilt for another role and dropped when
/// the page is hidden. A skill picked from an equip slot, or one picked on the tree outside
/// <see cref="view"/>, is scrolled smoothly to <see cref="anchor"/>.
/// </summary>
public class CampSkillTreeShower : UIBehaviour
{
    /// <summary>The visible area in the scroll view's own coordinates; size 0 x 0 turns scrolling off.</summary>
    public Rect view = new(-550, 0, 650, 600);
    /// <summary>Where a scrolled-to node ends up, in the scroll view's own coordinates.</summary>
    public Vector2 anchor = new(-490, 143);
    /// <summary>Smoothing time of the scroll, in seconds.</summary>
    public float duration = 0.3f;

    private bool _started;
    private PropertyBasic? _role;
    private CampSkillTree? _tree;
    private Routine? _scroll;
    private CampManager? _hub;

    /// <summary>The tree view shown now; none while the page is hidden.</summary>
    public CampSkillTree? tree => _tree ? _tree : null;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _started = true;
        _hub.onRoleChanged += CheckShow;
        _hub.onSkillSelected += CheckScroll;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.onRoleChanged -= CheckShow;
        _hub.onSkillSelected -= CheckScroll;
    }

    protected override void OnDisable() => DropTree(false);

    // Shown: the view is built anew; hidden: it goes.
    protected override void OnCanvasHierarchyChanged()
    {
        if (!_started || CampManager.instance == null) return;
        DropTree();
        CheckShow(_role);
    }

    /// <summary>Shows the tree of <paramref name="role"/> while the page is shown, building it when the role changed.</summary>
    public void CheckShow(PropertyBasic? role)
    {
        var changed = !ReferenceEquals(role, _role);
        if (changed) DropTree();
        _role = role;
        if (role == null || GetComponentInParent<Canvas>() is not { enabled: true }) return;
        if (tree == null)
        {
            var template = string.IsNullOrEmpty(role.SkillTree1) ? null : ResourceLib.LoadSceneCache<SceneObject>(role.SkillTree1);
            if (template == null) return;
            var view = Instantiate(template, transform, false);
            _tree = view.GetComponent<CampSkillTree>();
            if (_tree == null)
            {
                DestroyImmediate(view);
                Log.Error("技能樹範本缺 CampSkillTree 組件：" + role.SkillTree1);
                return;
            }
            _tree.Initialize(role);
        }
        _tree!.Refresh();
    }

    // At once while the page stays up, so that nothing finds the old view during the frame the
    // new one is built in; at the end of the frame while the page is being switched off.
    private void DropTree(bool now = true)
    {
        if (_scroll != null) StopRoutine(_scroll);
        _scroll = null;
        if (_tree)
        {
            if (now) DestroyImmediate(_tree!.sceneObject);
            else Destroy(_tree!.sceneObject);
        }
        _tree = null;
    }

    /// <summary>Scrolls to the selected skill's node: always for a pick from an equip slot, from the tree only when it lies outside <see cref="view"/>.</summary>
    public void CheckScroll(PropertyBasic? role, Magie? active, PassiveSkill? passive)
    {
        var scroll = tree?.scroll;
        if (scroll == null || (view.width == 0 && view.height == 0)) return;
        var id = active?.MID1 ?? passive?.ID1;
        if (id == null) return;
        var world = tree!.GetButton(id).transform.position;
        var local = scroll.transform.InverseTransformPoint(world);
        var position = new Vector2(local.x, local.y);
        if (role == null && view.Contains(position)) return;
        if (_scroll != null) StopRoutine(_scroll);
        _scroll = StartRoutine(WaitScroll(scroll, position));
    }

    // A critically damped blend from where the content is to where the node sits at the anchor;
    // any key or button held stops it where it is. The view's own glide after a drag stops, so
    // that the content ends where the blend puts it.
    private IEnumerator WaitScroll(ScrollRect scroll, Vector2 position)
    {
        var content = scroll.content;
        if (content == null) yield break;
        var start = content.localPosition;
        var target = start + new Vector3(anchor.x - position.x, anchor.y - position.y, 0);
        float blend = 0, velocity = 0;
        while (!Input.anyKey && blend < 0.999f)
        {
            blend = Mathf.SmoothDamp(blend, 1, ref velocity, duration, Time.deltaTime);
            if (!content) yield break;
            scroll.velocity = Vector2.zero;
            content.localPosition = Vector3.Lerp(start, target, blend);
            yield return null;
        }
        _scroll = null;
    }
}
