/*
 * Draws small scenes into a recording surface and checks the calls it receives: their order,
 * rectangles, colours and clipping, together with the camera's conversions between world and
 * screen. Most tests place a camera with BoardCamera, or a canvas with UiTree, add renderers, and
 * call Render once to get the recorded list. The constructor starts a new host and writes a render
 * layer asset that the sorting tests rely on. Expected positions assume a 1280 x 720 screen, so a
 * test that changes Screen has to put it back.
 */
using Engine.Tests.UI;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public sealed class SceneRendererTests : IDisposable
{
    private readonly Content.TempContent _content = new();

    public SceneRendererTests()
    {
        Ui.NewHost();
        // Board has no order attribute, while the others rise from 20 to 50. The names are used by
        // the sorting tests, and "Unitz" is deliberately absent.
        _content.Write(RenderLayers.AssetPath + ".asset.xml", """
            <Settings format="2" type="RenderLayers">
              <layers>
                <item name="Board"/>
                <item name="Units" order="20"/>
                <item name="Effects" order="30"/>
                <item name="HUD" order="50"/>
              </layers>
            </Settings>
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>A camera over the 6 x 8 board: one cell is 80 pixels on a 1280 x 720 screen.</summary>
    private static Camera BoardCamera()
    {
        // orthographicSize is half the visible height, so 9 units fill 720 pixels, which gives 80
        // pixels per unit and a view 16 units wide. The camera stands at z = -10, so a larger z is
        // further away.
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        o.transform.position = new Vector3(10.5f, 11.5f, -10);
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = 4.5f;
        return cam;
    }

    private static SpriteRenderer Sprite(string name, Vector3 at, int order = 0, string layer = "")
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var r = o.AddComponent<SpriteRenderer>();
        // The recorded calls carry the name of the texture, not of the object, so both get the
        // same name here. At 100 x 100 pixels the sprite is one unit wide.
        var texture = new Texture(name, 100, 100, null) { pixels = new byte[100 * 100 * 4] };
        r.sprite = Engine.Sprite.FromTexture(texture);
        r.sortingOrder = order;
        r.sortingLayer = layer;
        return r;
    }

    private static List<RecordingDrawSurface.Call> Render()
    {
        var s = new RecordingDrawSurface();
        // The same surface serves as both arguments, so world and overlay calls land in one list
        // in the order they were drawn.
        SceneRenderer.Render(s, s);
        return s.calls;
    }

    [Fact]
    public void World_objects_draw_by_layer_order_depth_height_then_creation_and_the_overlay_last()
    {
        BoardCamera();
        // Lower on the screen, so in front of the equal ones above it though it was made first.
        Sprite("Lower", new Vector3(10, 9, -1));
        Sprite("Front", new Vector3(10, 10, -1));
        Sprite("Back", new Vector3(10, 10, 5));
        Sprite("Second", new Vector3(10, 10, -1));
        Sprite("Ordered", new Vector3(10, 10, 9), order: 2);
        Sprite("Layered", new Vector3(10, 10, 9), order: -5, layer: "Units");
        var canvas = UiTree.Canvas();
        UiTree.Rect("Hud", canvas.transform, new Vector2(10, 10)).With<Image>();
        // Back is furthest away at z = 5 among the sprites of order 0, and Front, Second and Lower
        // share z = -1. Ordered is further still, but its order of 2 outranks depth, and the Units
        // layer puts Layered after it despite order -5. An Image without a sprite is recorded as
        // "white".
        Assert.Equal(new[] { "Back", "Front", "Second", "Lower", "Ordered", "Layered", "white" }, Render().Select(c => c.what));
    }

    [Fact]
    public void Named_layers_draw_in_the_order_the_settings_asset_gives_them()
    {
        BoardCamera();
        // The sorting orders run against the layers, with -50 in Effects and 99 in Board, so a
        // sort that looked at order before layer would give a different list.
        Sprite("Spark", new Vector3(10, 10, 0), order: -50, layer: "Effects");
        Sprite("Hero", new Vector3(10, 10, 0), order: 5, layer: "Units");
        Sprite("Cell", new Vector3(10, 10, 0), order: 99, layer: "Board");
        Sprite("Typo", new Vector3(10, 10, 0), order: 100, layer: "Unitz");
        var hud = UiTree.Canvas();
        hud.sortingLayer = "HUD";
        UiTree.Rect("Bar", hud.transform, new Vector2(10, 10)).With<Image>().sprite = Engine.Sprite.FromTexture(new Texture("hud", 1, 1, null));
        var menu = UiTree.Canvas();
        // The menu has no layer name, so even order 900 leaves it beneath the canvas on the HUD
        // layer.
        menu.sortingOrder = 900;
        UiTree.Rect("Menu", menu.transform, new Vector2(10, 10)).With<Image>().sprite = Engine.Sprite.FromTexture(new Texture("menu", 1, 1, null));

        // An unknown name draws with the default layer (order 0) and is reported once.
        Assert.Equal(new[] { "Cell", "Typo", "Hero", "Spark", "menu", "hud" }, Render().Select(c => c.what));
        // Draws again so that a second report of the unknown layer would break the single-error
        // check.
        Render();
        Assert.Equal("no render layer 'Unitz' in Settings/RenderLayers: drawn with the default layer", Assert.Single(_content.errors));
    }

    [Theory]
    [InlineData(1280, 720, 0f, 16f)]
    [InlineData(900, 720, 0f, 11.25f)]
    [InlineData(900, 720, 16f / 9, 16f)]
    [InlineData(1280, 400, 16f / 9, 28.8f)]
    public void A_reference_aspect_keeps_its_width_in_view_on_narrower_windows(int width, int height, float aspect, float seen)
    {
        // Screen is static and outlives the test, hence the restore in the finally block.
        Screen.width = width;
        Screen.height = height;
        try
        {
            var cam = BoardCamera();
            cam.referenceAspect = aspect;
            // Without a reference the width is 9 x 900 / 720 = 11.25. With 16:9 the narrow window
            // keeps 16 units and sees more height instead. The 1280 x 400 window is wider than the
            // reference, so the height stays 9 and the width becomes 9 x 3.2 = 28.8.
            Assert.Equal(seen, cam.viewRect.width, 3);
            // Cells stay square and the centre stays put.
            Assert.Equal(cam.viewRect.width / width, cam.viewRect.height / height, 5);
            Assert.Equal(new Vector2(width / 2f, height / 2f), (Vector2)cam.WorldToScreenPoint(new Vector3(10.5f, 11.5f, 0)));
        }
        finally
        {
            Screen.width = 1280;
            Screen.height = 720;
        }
    }

    [Theory]
    [InlineData(8, 8, 0, true)]
    [InlineData(13, 15, 0, true)]
    [InlineData(10, 10, -100000, false)]
    [InlineData(1000, 1000, 1000, false)]
    public void Sprites_sit_on_their_cells_and_parked_ones_are_not_drawn(float x, float y, float z, bool drawn)
    {
        // The view covers x from 2.5 to 18.5 and y from 7 to 16. One parked sprite lies far behind
        // the camera and the other far outside this area.
        BoardCamera();
        Sprite("S", new Vector3(x, y, z));
        var calls = Render();
        Assert.Equal(drawn ? 1 : 0, calls.Count);
        if (!drawn) return;
        // 80 pixels per unit; a 1-unit sprite centred on its cell.
        Assert.Equal(new Rect(640 + (x - 10.5f) * 80 - 40, 360 + (y - 11.5f) * 80 - 40, 80, 80), calls[0].rect);
    }

    [Fact]
    public void The_camera_converts_between_screen_and_world()
    {
        var cam = BoardCamera();
        // The point is 80 pixels right of and above the centre (640, 360), which is one unit each
        // way. Its z is the distance from the camera, so 10 in front of z = -10 gives world z 0.
        var w = cam.ScreenToWorldPoint(new Vector3(720, 440, 10));
        Assert.Equal(new Vector3(11.5f, 12.5f, 0), w);
        Assert.Equal(new Vector3(720, 440, 10), cam.WorldToScreenPoint(w));
    }

    [Fact]
    public void A_world_text_is_centred_on_its_object_at_its_world_height()
    {
        BoardCamera();
        var o = new SceneObject("Damage");
        o.transform.position = new Vector3(10.5f, 11.5f, 0);
        var t = o.AddComponent<WorldText>();
        t.text = "-25";
        t.characterSize = 0.5f;
        var call = Assert.Single(Render());
        // A character size of 0.5 units at 80 pixels per unit is 40 pixels, and the three
        // characters take 20 pixels each in the rectangle below.
        Assert.Equal((RecordingDrawSurface.Kind.Text, "-25", 40), (call.kind, call.what, call.size));
        Assert.Equal(new Rect(640 - 30, 360 - 20, 60, 40), call.rect);
    }

    [Fact]
    public void A_mask_clips_its_children_and_canvas_groups_fade_them()
    {
        var canvas = UiTree.Canvas();
        var view = UiTree.Rect("View", canvas.transform, new Vector2(200, 100));
        // Hides the view's own Image, so the list holds no image call, yet the mask still clips to
        // the view's rectangle.
        view.With<Mask>().showMaskGraphic = false;
        view.With<Image>();
        view.With<CanvasGroup>().alpha = 0.5f;
        var label = UiTree.Rect("Label", view, new Vector2(100, 20)).With<Text>();
        label.text = "漢字 text";
        label.color = new Color(1, 0, 0, 0.8f);
        var calls = Render();
        Assert.Equal(new[] { RecordingDrawSurface.Kind.PushClip, RecordingDrawSurface.Kind.Text, RecordingDrawSurface.Kind.PopClip }, calls.Select(c => c.kind));
        Assert.Equal(new Rect(540, 310, 200, 100), calls[0].rect);
        // The text's own alpha of 0.8 times the group's 0.5 gives 0.4; the colour channels stay as
        // they were.
        Assert.Equal(new Color(1, 0, 0, 0.4f), calls[1].color);
    }

    [Theory]
    // groups above the canvas, on a panel and on the icon multiply, unless the icon's ignores those above it
    [InlineData(false, 0.125f)]
    [InlineData(true, 0.5f)]
    public void Canvas_group_alphas_multiply_down_to_a_group_that_ignores_its_parents(bool iconIgnoresParents, float alpha)
    {
        var holder = new SceneObject("Holder");
        holder.AddComponent<CanvasGroup>().alpha = 0.5f;
        var canvas = UiTree.Canvas();
        canvas.transform.SetParent(holder.transform, false);
        var panel = UiTree.Rect("Panel", canvas.transform, new Vector2(200, 100));
        panel.With<CanvasGroup>().alpha = 0.5f;
        var icon = UiTree.Rect("Icon", panel, new Vector2(20, 20));
        icon.With<Image>();
        var group = icon.With<CanvasGroup>();
        group.alpha = 0.5f;
        group.ignoreParentGroups = iconIgnoresParents;
        // Three groups of 0.5 give 0.125. When the icon ignores its parents its own 0.5 is all
        // that counts, even though one of the groups sits above the canvas.
        Assert.Equal(alpha, Assert.Single(Render()).color.a);
    }

    [Theory]
    // fill amount, origin -> drawn rect of a 100 x 100 image centred on the screen
    [InlineData(0.25f, 0, 590, 100 * 0.25f)]
    [InlineData(0.25f, 1, 690 - 25, 25)]
    public void A_horizontal_fill_shows_part_of_the_image(float amount, int origin, float x, float width)
    {
        var canvas = UiTree.Canvas();
        var image = UiTree.Rect("Bar", canvas.transform, new Vector2(100, 100)).With<Image>();
        image.type = Image.Type.Filled;
        image.fillAmount = amount;
        image.fillOrigin = origin;
        var call = Assert.Single(Render());
        // The full image runs from x = 590 to 690. Origin 0 keeps the left edge, and origin 1
        // keeps the right edge, so a quarter starts at 665.
        Assert.Equal(new Rect(x, 310, width, 100), call.rect);
    }

    [Theory]
    [InlineData(0.125f, 3)] // hub, top middle, top right corner
    [InlineData(0.5f, 5)]   // hub, top, two right corners, bottom middle
    [InlineData(0.9f, 7)]
    public void A_radial_fill_draws_a_fan_along_the_edge(float amount, int points)
    {
        var canvas = UiTree.Canvas();
        var image = UiTree.Rect("Clock", canvas.transform, new Vector2(100, 100)).With<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillAmount = amount;
        var call = Assert.Single(Render());
        // For a fan, size holds the number of points. The sweep starts at the top and goes
        // clockwise: 0.9 is 324 degrees and passes all four corners, the last at 315, so hub,
        // start, four corners and end make 7.
        Assert.Equal((RecordingDrawSurface.Kind.Fan, points), (call.kind, call.size));
    }
}
