using Muro;

// The stage dialogues and the battle music they hand back to.
public partial class MapControl
{
    /// <summary>The stage dialogues not yet closed.</summary>
    public List<DialogueControl> DialogueListAll = new();

    /// <summary>The music number of the friendly phase.</summary>
    public int FriendMusic;

    public List<DialogueControl> DialogueListAll1 { get => DialogueListAll; set => DialogueListAll = value; }
    public int FriendMusic1 { get => FriendMusic; set => FriendMusic = value; }

    /// <summary>Switches the battle music to number <paramref name="count"/>.</summary>
    public void music(int count) => ComponentFinder<Sound>.current?.BattleSoundChange(count);
}
