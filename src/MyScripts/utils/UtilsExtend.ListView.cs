using Engine.Core;

// Recycling the entries of a list view: the children of its content node are reused in order, and
// copies of a template are added only when the list grows past them.
public static partial class UtilsExtend
{
    /// <summary>
    /// Prepares the entry at <paramref name="index"/>: reuses (and activates) the child there when there
    /// is one, else adds a copy of <paramref name="template"/> as the last child. Position 0 starts a new
    /// fill, so every child is first deactivated. Returns the next position.
    /// </summary>
    public static int ReloadViewListWithOldChild(Transform content, int index, Transform template, Action<Transform>? dosomething)
    {
        bool reusable;
        if (index == 0)
        {
            CloseAllChild(content, false);
            reusable = content.ChildCount > 0;
        }
        else
        {
            reusable = index < content.ChildCount;
        }

        Transform entry;
        if (reusable)
        {
            entry = content.GetChild(index);
            entry.SceneObject.SetActive(true);
        }
        else
        {
            entry = EngineObject.Instantiate(template, content, worldPositionStays: false);
        }

        dosomething?.Invoke(entry);
        return index + 1;
    }

    /// <summary>As the template overload, with the content's first child as the template.</summary>
    public static int ReloadViewListWithOldChild(Transform content, int index, Action<Transform>? dosomething) =>
        ReloadViewListWithOldChild(content, index, content.GetChild(0), dosomething);

    /// <summary>As above, moving <paramref name="index"/> on to the next position.</summary>
    public static int ReloadViewListWithOldChild(Transform content, ref int index, Action<Transform>? dosomething)
    {
        index = ReloadViewListWithOldChild(content, index, dosomething);
        return index;
    }

    public static int ReloadViewListWithOldChild(SceneObject content, int index, Action<Transform>? dosomething) =>
        ReloadViewListWithOldChild(content.Transform, index, dosomething);

    /// <summary>Shows exactly the first <paramref name="count"/> entries (copying the first child as needed); the rest stay hidden.</summary>
    public static int ReloadViewWithCount(Transform content, int count)
    {
        if (count == 0)
        {
            CloseAllChild(content, false);
            return count;
        }

        for (var index = 0; index < count; index++)
        {
            ReloadViewListWithOldChild(content, index, null);
        }

        return count;
    }
}
