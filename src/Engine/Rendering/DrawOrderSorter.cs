using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Puts a camera's visible renderers in drawing order (see <see cref="DrawKey"/>; ties by creation)
/// and keeps each renderer's key beside it (<see cref="Camera.OrderKeys"/>). When every renderer was
/// tested (the camera's view changed), the list is left as it is if one linear walk finds it still
/// holds exactly the renderers the camera saw, in order, and rebuilt and sorted in full otherwise.
/// When only some renderers were tested again, those that left the camera's view or changed their key
/// are taken out and those that came in or changed are merged in at their places: runs of renderers
/// in between are copied whole, never read.
/// </summary>
internal sealed class DrawOrderSorter
{
    /// <summary>Cameras past this place in the drawing order have no bit in <see cref="Renderer.SeenBy"/>: the pass fills their lists and they are always sorted in full.</summary>
    public const int TrackedCameras = 64;

    private const int FetchAhead = 6;

    private readonly DrawOrderKeys spareKeys = new();
    private readonly List<int> removedPlaces = new();
    private readonly List<int> addedPlaces = new();
    private ulong[] keys = new ulong[64];
    private int[] ids = new int[64];
    private int[] order = new int[64];
    private Renderer[] sorting = new Renderer[64];

    /// <summary>
    /// Settles the drawing order of <paramref name="camera"/>, the camera at <paramref name="place"/>
    /// in this pass, from the seen-by bits of <paramref name="tested"/> (every renderer, in creation order).
    /// </summary>
    public void Sort(Camera camera, int place, ReadOnlySpan<Renderer> tested)
    {
        if (place >= TrackedCameras)
        {
            SortInFull(camera);
        }
        else if (!StillHolds(camera, place))
        {
            Rebuild(camera, place, tested);
        }

        // Room for the merges of the frames to come, taken here with the rest of a full pass's work.
        spareKeys.EnsureRoom(camera.VisibleList.Count);
    }

    /// <summary>Fills the camera's drawing order afresh with the renderers of <paramref name="renderers"/> whose seen-by bit for <paramref name="place"/> is set, and sorts it.</summary>
    public void Rebuild(Camera camera, int place, ReadOnlySpan<Renderer> renderers)
    {
        var list = camera.VisibleList;
        var bit = 1UL << place;
        list.Clear();
        foreach (var renderer in renderers)
        {
            if ((renderer.SeenBy & bit) != 0)
            {
                list.Add(renderer);
            }
        }

        SortInFull(camera);
    }

    /// <summary>
    /// Takes the renderers with the keys and ids in <paramref name="removals"/> out of the camera's
    /// drawing order and merges <paramref name="additions"/> in. False, leaving the order as it was,
    /// when a removal is not in it.
    /// </summary>
    public bool Merge(Camera camera, List<(ulong Key, int Id)> removals, List<KeyedRenderer> additions)
    {
        var list = camera.VisibleList;
        var kept = camera.OrderKeys;
        var count = list.Count;
        removedPlaces.Clear();
        foreach (var (key, id) in removals)
        {
            var at = kept.IndexOf(key, id, count);
            if (at < 0)
            {
                return false;
            }

            removedPlaces.Add(at);
        }

        removedPlaces.Sort();
        additions.Sort(static (x, y) => DrawOrderKeys.Before(x.Key, x.Id, y.Key, y.Id) ? -1 : DrawOrderKeys.Before(y.Key, y.Id, x.Key, x.Id) ? 1 : 0);
        addedPlaces.Clear();
        foreach (var added in additions)
        {
            addedPlaces.Add(kept.FirstNotBefore(added.Key, added.Id, count));
        }

        var total = count - removals.Count + additions.Count;
        EnsureRoom(total);
        spareKeys.EnsureRoom(total);
        var old = CollectionsMarshal.AsSpan(list);
        int read = 0, write = 0, r = 0, a = 0;
        while (true)
        {
            var stop = Math.Min(r < removedPlaces.Count ? removedPlaces[r] : count, a < addedPlaces.Count ? addedPlaces[a] : count);
            var run = stop - read;
            old.Slice(read, run).CopyTo(sorting.AsSpan(write));
            Array.Copy(kept.Keys, read, spareKeys.Keys, write, run);
            Array.Copy(kept.Ids, read, spareKeys.Ids, write, run);
            write += run;
            read = stop;
            if (a < addedPlaces.Count && addedPlaces[a] == read)
            {
                var added = additions[a++];
                sorting[write] = added.Renderer;
                spareKeys.Set(write++, added.Key, added.Id);
            }
            else if (r < removedPlaces.Count && removedPlaces[r] == read)
            {
                read++;
                r++;
            }
            else
            {
                break;
            }
        }

        CollectionsMarshal.SetCount(list, total);
        sorting.AsSpan(0, total).CopyTo(CollectionsMarshal.AsSpan(list));
        Array.Clear(sorting, 0, total);
        kept.SwapWith(spareKeys);
        return true;
    }

    public static ulong KeyOf(Camera camera, Renderer renderer) => DrawKey.Of(renderer.PassSortingOrder, camera.DepthOf(renderer.PassBounds.Center));

    /// <summary>
    /// Whether the camera's list from the last pass is this pass's drawing order: as many renderers as
    /// the camera saw, each seen by it in this pass, in strictly rising order (so none twice). The
    /// keys are kept on the way, for a list that holds.
    /// </summary>
    private static bool StillHolds(Camera camera, int place)
    {
        var list = camera.VisibleList;
        if (list.Count != camera.SeenCount)
        {
            return false;
        }

        var kept = camera.OrderKeys;
        kept.EnsureRoom(list.Count);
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
            if ((renderer.SeenBy & bit) == 0)
            {
                return false;
            }

            var key = KeyOf(camera, renderer);
            var id = renderer.InstanceId;
            if (i > 0 && (key < lastKey || (key == lastKey && id <= lastId)))
            {
                return false;
            }

            kept.Set(i, key, id);
            lastKey = key;
            lastId = id;
        }

        return true;
    }

    private void SortInFull(Camera camera)
    {
        var list = camera.VisibleList;
        var count = list.Count;
        EnsureRoom(count);
        for (var i = 0; i < count; i++)
        {
            keys[i] = KeyOf(camera, list[i]);
            order[i] = i;
        }

        Array.Sort(keys, order, 0, count);
        KeepCreationOrderAmongEquals(list, count);
        var kept = camera.OrderKeys;
        kept.EnsureRoom(count);
        for (var i = 0; i < count; i++)
        {
            sorting[i] = list[order[i]];
            kept.Set(i, keys[i], sorting[i].InstanceId);
        }

        for (var i = 0; i < count; i++)
        {
            list[i] = sorting[i];
        }

        Array.Clear(sorting, 0, count);
    }

    private void EnsureRoom(int count)
    {
        if (keys.Length < count)
        {
            var size = Math.Max(count, keys.Length * 2);
            keys = new ulong[size];
            ids = new int[size];
            order = new int[size];
            sorting = new Renderer[size];
        }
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
}
