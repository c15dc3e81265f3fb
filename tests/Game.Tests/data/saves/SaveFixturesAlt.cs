using Muro;

// A look-alike of SaveFixtures.Item whose name differs in one letter, so a test can patch it into
// a stream that claims to hold an Item but has a field of another type.
namespace SaveFixturez;

public class Item
{
    public string? name;
    public string? price;
    public int kind;
    public float weight;

    public static void Register() => SaveTypes.Register<Item>();
}
