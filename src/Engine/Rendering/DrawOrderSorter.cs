namespace Engine.Rendering;

/// <summary>
/// Puts a camera's visible renderers in drawing order (see <see cref="DrawKey"/>; ties by creation).
/// Most frames show the same renderers in the same order as the last, even when everything moved
/// across the screen, so the previous order is checked first in one linear walk; only when the set
/// or the order changed does a full sort run.
/// </summary>
internal sealed class DrawOrderSorter
{
    /// <summary>Cameras past this place in the drawing order have no bit in <see cref="Renderer.SeenBy"/> and are always sorted in full.</summary>
    public const int TrackedCameras = 64;

    private ulong[] keys = new ulong[64];
    private int[] ids = new int[64];
    private int[] order = new int[64];
    private Renderer[] sorting = new Renderer[64];

    /// <summary>Sorts <paramref name="camera"/>'s visible list of visibility pass <paramref name="pass"/>, where it is the camera at <paramref name="place"/>.</summary>
    public void Sort(Camera camera, int place, int pass)
    {
        var list = camera.VisibleList;
        var count = list.Count;
        if (keys.Length < count)
        {
            var size = Math.Max(count, keys.Length * 2);
            keys = new ulong[size];
            ids = new int[size];
            order = new int[size];
            sorting = new Renderer[size];
        }

        if (place >= TrackedCameras || !TryPreviousOrder(camera, place, pass))
        {
            SortInFull(camera);
        }

        camera.PreviousDrawOrder.Clear();
        camera.PreviousDrawOrder.AddRange(list);
    }

    /// <summary>Takes last pass's order when it holds exactly this pass's renderers and is still in order.</summary>
    private bool TryPreviousOrder(Camera camera, int place, int pass)
    {
        var list = camera.VisibleList;
        var previous = camera.PreviousDrawOrder;
        if (previous.Count != list.Count)
        {
            return false;
        }

        var bit = 1UL << place;
        var lastKey = 0UL;
        var lastId = 0;
        for (var i = 0; i < previous.Count; i++)
        {
            var renderer = previous[i];
            if (renderer.SeenPass != pass || (renderer.SeenBy & bit) == 0)
            {
                return false;
            }

            var key = KeyOf(camera, renderer);
            var id = renderer.InstanceId;
            if (i > 0 && (key < lastKey || (key == lastKey && id < lastId)))
            {
                return false;
            }

            lastKey = key;
            lastId = id;
        }

        // Same count, every one seen by this camera in this pass, no repeats: the same renderers.
        for (var i = 0; i < previous.Count; i++)
        {
            list[i] = previous[i];
        }

        return true;
    }

    private void SortInFull(Camera camera)
    {
        var list = camera.VisibleList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            keys[i] = KeyOf(camera, list[i]);
            order[i] = i;
        }

        Array.Sort(keys, order, 0, count);
        KeepCreationOrderAmongEquals(list, count);
        for (var i = 0; i < count; i++)
        {
            sorting[i] = list[order[i]];
        }

        for (var i = 0; i < count; i++)
        {
            list[i] = sorting[i];
        }

        Array.Clear(sorting, 0, count);
    }

    /// <summary>Orders each run of equal keys by creation, which the unstable sort left in any order.</summary>
    private void KeepCreationOrderAmongEquals(List<Renderer> list, int count)
    {
        var start = 0;
        for (var i = 1; i <= count; i++)
        {
            if (i < count && keys[i] == keys[start])
            {
                continue;
            }

            if (i - start > 1)
            {
                for (var j = start; j < i; j++)
                {
                    ids[j] = list[order[j]].InstanceId;
                }

                Array.Sort(ids, order, start, i - start);
            }

            start = i;
        }
    }

    private static ulong KeyOf(Camera camera, Renderer renderer) => DrawKey.Of(renderer.SortingOrder, camera.DepthOf(renderer.PassBounds.Center));
}
