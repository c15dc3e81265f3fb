using System.Globalization;
using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>The player's money, in decimal, on the text widget of its object.</summary>
public class CampMoneyField : Behaviour
{
    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub != null) _hub.onMoneyChanged += Show;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMoneyChanged -= Show;
    }

    private void Show(int money) => Language.Show(this, money.ToString(CultureInfo.InvariantCulture));
}

/// <summary>Goes back to the main menu; leaving the camp writes its save at once.</summary>
public class CampIndexReturnButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData? e)
    {
        if (SceneSwitcher.going) return;
        ComponentFinder<Sound>.current?.soundfadout();
        SceneSwitcher.GotoMain("Camera_Loading");
    }
}
