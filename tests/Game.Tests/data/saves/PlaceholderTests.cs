/*
 * Clones a component that refers to a scene object and checks that the copy holds a different,
 * non-null object while its vector keeps its value.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Saves;

[Collection("engine")]
public sealed class PlaceholderTests
{
    [Fact]
    public void A_scene_object_member_is_written_empty_and_reads_back_as_a_bare_placeholder()
    {
        Log.sink = null;
        _ = new Host();
        var camera = new MapControl.MapCameraControl { Object1 = new SceneObject("Cam"), Postion1 = new Vector3(1, 2, 3) };

        var copy = DataSerializer.Clone(camera);

        Assert.NotNull(copy.Object1);
        Assert.NotSame(camera.Object1, copy.Object1);
        Assert.Equal(new Vector3(1, 2, 3), copy.Postion1);
        // Finding the source's object by name shows that the placeholder did not take its place.
        Assert.Same(camera.Object1, SceneObject.Find("Cam"));
    }
}
