using Muro;

// The battle music a closed stage dialogue hands back to.
public partial class MapControl
{
    /// <summary>The music number of the friendly phase.</summary>
    public int FriendMusic;

    public int FriendMusic1 { get => FriendMusic; set => FriendMusic = value; }

    /// <summary>Switches the battle music to number <paramref name="count"/>.</summary>
    public void music(int count) => ComponentFinder<Sound>.current?.BattleSoundChange(count);
}
