/*
 * Puts the portrait chosen by type on the Image beside it; a null unit leaves the old picture.
 */
using Engine;
using PropertyData;

namespace Muro;

/// <summary>One portrait sprite of a unit.</summary>
public class PropertyImage : Behaviour, IRoleView
{
    public PortraitType type;

    public void UpdateView(PropertyBasic role)
    {
        if (role == null) return;
        var name = type switch
        {
            PortraitType.Head => role.ImagID1,
            PortraitType.Bust => role.AttackImageID1,
            PortraitType.Full => role.FullImageID1,
            _ => throw new ArgumentOutOfRangeException(nameof(type), "未取得圖像：" + type),
        };
        var image = GetComponent<Image>();
        // An empty name gives a null sprite, so the previous unit's picture does not stay.
        if (image) image!.sprite = ViewArt.LoadSprite(name);
    }
}
