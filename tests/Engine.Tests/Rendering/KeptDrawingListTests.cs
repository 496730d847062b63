/*
 * Checks the names in a camera's VisibleRenderers, in order, after one change to the scene. Each
 * case is a string: Inputs pairs it with the expected names, and Apply turns it into the change,
 * sometimes running frames in between. The test first steps once so that a list exists to be kept,
 * confirms it is B, C, A, and only then applies the change. Names map to renderers through the
 * sprites dictionary, which Make fills.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A camera keeps its drawing list from frame to frame while it still holds; each input below must
/// reach the list drawn the frame after it. Three unit sprites lie across the view, made nearest
/// first, so the drawing order (farthest first) is not their creation order: B, C, A.
/// </summary>
public class KeptDrawingListTests
{
    /// <summary>
    /// Only C is put on this layer, so masking it out removes C alone. The next layer up starts
    /// empty and serves the case that moves C to a masked layer.
    /// </summary>
    private const int SideLayer = 8;

    private readonly EngineHost host = new();
    private readonly Sprite sprite = new(new Texture2D(100, 100));
    private readonly Camera camera;
    private readonly Dictionary<string, SpriteRenderer> sprites = new();

    public KeptDrawingListTests()
    {
        camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Creation order matters as well as position: renderers at equal depth are drawn in the
        // order they were made. With the camera at z -10, the depths are 11 for A, 13 for B and 12
        // for C.
        Make("A", new Vector3(-4, 0, 1));
        Make("B", new Vector3(0, 0, 3));
        Make("C", new Vector3(4, 0, 2)).SceneObject.Layer = SideLayer;

        // Out of view to the right, in the view's depth between B and C.
        Make("E", new Vector3(20, 0, 2.5f));
    }

    /// <summary>
    /// Expected names run from farthest to nearest, with sorting order taking precedence over
    /// depth. That is why B, the farthest, comes last once its order is raised to 1. Two cases
    /// expect the starting list again, because their change is undone after a frame.
    /// </summary>
    public static TheoryData<string, string[]> Inputs => new()
    {
        { "a renderer added in view", ["B", "C", "A", "D"] },
        { "a renderer destroyed", ["B", "A"] },
        { "a renderer destroyed while the camera was off", ["B", "A"] },
        { "a renderer disabled", ["B", "A"] },
        { "a renderer disabled and enabled again", ["B", "C", "A"] },
        { "its object deactivated", ["B", "A"] },
        { "its sprite taken away", ["B", "A"] },
        { "its sprite taken away and given back", ["B", "C", "A"] },
        { "a renderer moved out of view", ["B", "A"] },
        { "one moved out of view as another moved in", ["B", "E", "A"] },
        { "one moved out of view as another moved in, the camera stepping back", ["B", "E", "A"] },
        { "a renderer moved behind the others", ["A", "B", "C"] },
        { "a renderer's sorting order raised", ["C", "A", "B"] },
        { "a renderer brought level with one made before it", ["B", "A", "C"] },
        { "a renderer brought level with one made before it, the camera stepping back", ["B", "A", "C"] },
        { "a renderer's sprite swapped for a larger one reaching into view", ["B", "E", "C", "A"] },
        { "the camera moved along", ["B", "C"] },
        { "the camera moved round to the other side", ["A", "C", "B"] },
        { "the camera zoomed in", ["B"] },
        { "the screen narrowed", ["B"] },
        { "the camera's culling mask left a layer out", ["B", "A"] },
        { "a renderer put on a layer the camera leaves out", ["B", "A"] },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Each_input_reaches_the_list_drawn_next_frame(string input, string[] drawn)
    {
        // Without this frame there would be no kept list, and the change would simply be part of
        // the first one built.
        host.Step();
        Assert.Equal(["B", "C", "A"], Drawn());

        Apply(input);
        // The second frame brings no further change, so the new list must also survive being kept.
        host.Steps(2);

        Assert.Equal(drawn, Drawn());
    }

    private void Apply(string input)
    {
        switch (input)
        {
            case "a renderer added in view": Make("D", new Vector3(6, 0, 0)); break;
            case "a renderer destroyed": EngineObject.Destroy(sprites["C"].SceneObject); break;
            case "a renderer destroyed while the camera was off":
                // The renderer disappears while the camera is drawing nothing, so the camera must
                // notice the loss when it is enabled again.
                camera.Enabled = false;
                host.Step();
                EngineObject.Destroy(sprites["C"].SceneObject);
                host.Step();
                camera.Enabled = true;
                break;
            case "a renderer disabled": sprites["C"].Enabled = false; break;
            case "a renderer disabled and enabled again":
                sprites["C"].Enabled = false;
                // A frame has to see the renderer disabled; otherwise the two assignments would
                // cancel out before any pass ran.
                host.Step();
                sprites["C"].Enabled = true;
                break;
            case "its object deactivated": sprites["C"].SceneObject.SetActive(false); break;
            case "its sprite taken away": sprites["C"].Sprite = null; break;
            case "its sprite taken away and given back":
                sprites["C"].Sprite = null;
                host.Step();
                sprites["C"].Sprite = sprite;
                break;
            case "a renderer moved out of view": sprites["C"].Transform.Position = new Vector3(-20, 0, 2); break;
            case "one moved out of view as another moved in":
                // One leaves and one enters, so the list stays three long and its length cannot
                // reveal the change. E at z 2.5 takes the place between B and A.
                sprites["C"].Transform.Position = new Vector3(-20, 0, 2);
                sprites["E"].Transform.Position = new Vector3(6, 0, 2.5f);
                break;
            case "one moved out of view as another moved in, the camera stepping back":
                // Reuses the plain case, then moves the camera too, so the same result must come
                // out when every renderer is tested again.
                Apply("one moved out of view as another moved in");
                StepBack();
                break;
            case "a renderer brought level with one made before it, the camera stepping back":
                Apply("a renderer brought level with one made before it");
                StepBack();
                break;
            case "a renderer moved behind the others": sprites["A"].Transform.Position = new Vector3(-4, 0, 4); break;
            case "a renderer's sorting order raised": sprites["B"].SortingOrder = 1; break;
            // C now shares z 1 with A. A was made first, so it is drawn first, and C has to give
            // up the place it held in the kept list.
            case "a renderer brought level with one made before it": sprites["C"].Transform.Position = new Vector3(4, 0, 1); break;
            case "a renderer's sprite swapped for a larger one reaching into view":
                // Thirty units wide around x = 20: it reaches from x = 5 to 35.
                sprites["E"].Sprite = new Sprite(new Texture2D(3000, 100));
                break;
            // The view now covers x -0.89 to 16.89: A at -4 drops out, B at 0 stays, and E,
            // starting at 19.5, is still outside.
            case "the camera moved along": camera.Transform.Position = new Vector3(8, 0, -10); break;
            case "the camera moved round to the other side":
                // Seen from z 10 looking back, the depths are 9 for A, 8 for C and 7 for B, which
                // reverses the order.
                camera.Transform.Position = new Vector3(0, 0, 10);
                camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            // Half the view's width becomes 1.5 × 16 / 9 = 2.67, short of A and C, whose near
            // edges lie 3.5 from the centre.
            case "the camera zoomed in": camera.OrthographicSize = 1.5f; break;
            // Half the width becomes 5 × 400 / 720 = 2.78, which again leaves only B.
            case "the screen narrowed": host.Context.Services.Get<ScreenSettings>().SetSize(400, 720); break;
            case "the camera's culling mask left a layer out": camera.CullingMask = ~(1 << SideLayer); break;
            case "a renderer put on a layer the camera leaves out":
                // The mask is changed and drawn with first, while the layer is still empty, so the
                // later layer change is the only thing that can remove C.
                camera.CullingMask = ~(1 << (SideLayer + 1));
                host.Step();
                sprites["C"].SceneObject.Layer = SideLayer + 1;
                break;
            // Two cases expect the starting list, so a misspelt name there would pass unnoticed if
            // it were ignored.
            default: throw new ArgumentOutOfRangeException(nameof(input), input, null);
        }
    }

    /// <summary>Moves the camera back along its view: what it sees and their order stay, but every renderer is seen anew.</summary>
    private void StepBack() => camera.Transform.Position = new Vector3(0, 0, -11);

    private string[] Drawn() => camera.VisibleRenderers.Select(renderer => renderer.Name).ToArray();

    private SpriteRenderer Make(string name, Vector3 position)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Transform.Position = position;
        renderer.Sprite = sprite;
        sprites[name] = renderer;
        return renderer;
    }
}
