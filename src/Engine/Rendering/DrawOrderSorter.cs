using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Puts a camera's visible renderers in drawing order (see <see cref="DrawKey"/>; ties by creation).
/// Most frames show the same renderers in the same order as the last, even when everything moved
/// across the screen, so the camera's list is left as it is when one linear walk finds it still holds
/// exactly this pass's renderers in order; only when the set or the order changed is it rebuilt and
/// sorted in full.
/// </summary>
internal sealed class DrawOrderSorter
{
    /// <summary>Cameras past this place in the drawing order have no bit in <see cref="Renderer.SeenBy"/>: the pass fills their lists and they are always sorted in full.</summary>
    public const int TrackedCameras = 64;

    private const int FetchAhead = 6;

    private ulong[] keys = new ulong[64];
    private int[] ids = new int[64];
    private int[] order = new int[64];
    private Renderer[] sorting = new Renderer[64];

    /// <summary>
    /// Settles the drawing order of <paramref name="camera"/>, the camera at <paramref name="place"/>
    /// in visibility pass <paramref name="pass"/>, which tested <paramref name="tested"/> in creation order.
    /// </summary>
    public void Sort(Camera camera, int place, int pass, ReadOnlySpan<Renderer> tested)
    {
        var list = camera.VisibleList;
        if (place < TrackedCameras)
        {
            if (StillHolds(camera, place, pass))
            {
                return;
            }

            var bit = 1UL << place;
            list.Clear();
            foreach (var renderer in tested)
            {
                if (renderer.SeenPass == pass && (renderer.SeenBy & bit) != 0)
                {
                    list.Add(renderer);
                }
            }
        }

        var count = list.Count;
        if (keys.Length < count)
        {
            var size = Math.Max(count, keys.Length * 2);
            keys = new ulong[size];
            ids = new int[size];
            order = new int[size];
            sorting = new Renderer[size];
        }

        SortInFull(camera);
    }

    /// <summary>
    /// Whether the camera's list from the last pass is this pass's drawing order: as many renderers as
    /// the camera saw, each seen by it in this pass, in strictly rising order (so none twice).
    /// </summary>
    private static bool StillHolds(Camera camera, int place, int pass)
    {
        var list = camera.VisibleList;
        if (list.Count != camera.SeenCount)
        {
            return false;
        }

        var bit = 1UL << place;
        var lastKey = 0UL;
        var lastId = 0;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            // Drawing order wanders about memory: start loading renderers a few steps ahead.
            if (i + FetchAhead < count)
            {
                MemoryAhead.Fetch(list[i + FetchAhead]);
            }

            var renderer = list[i];
            if (renderer.SeenPass != pass || (renderer.SeenBy & bit) == 0)
            {
                return false;
            }

            var key = KeyOf(camera, renderer);
            var id = renderer.InstanceId;
            if (i > 0 && (key < lastKey || (key == lastKey && id <= lastId)))
            {
                return false;
            }

            lastKey = key;
            lastId = id;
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
