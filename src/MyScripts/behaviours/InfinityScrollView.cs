using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// Turns the scroll view on this object into a recycling list: any number of data rows shown by a
/// small pool of items cloned from <see cref="prefab"/> (as many as fit the viewport, plus two),
/// re-bound as the list scrolls. A one-row step moves one item from one end of the window to the
/// other; a larger jump re-binds the whole pool. Extra objects can sit before chosen rows. An item
/// showing row d is named "item_" + d; the name is how the view knows what an item shows. A wheel
/// notch moves the list by <see cref="RowsPerNotch"/> rows.
/// </summary>
public class InfinityScrollView : Behaviour
{
    /// <summary>The rows one wheel notch scrolls: the list's own lines, as a text view scrolls three of its lines.</summary>
    public const int RowsPerNotch = 3;

    private const string ItemNamePrefix = "item_";

    public SceneObject? prefab;
    private ScrollRect? _scroll;
    public RectTransform? content;
    public InfinityType type;
    public VerticalType verticalType;
    public HorizontalType horizontalType;
    public float itemGap;
    public float firstFixValue;
    public DetemineLocationType locationType;
    public float overrideX;
    public float overrideY;
    public float extraContentLength;
    public Action<SceneObject, int>? OnFill;
    private float itemSize_;
    private int itemGenerate = 10;
    private int totalNumberItem;
    public List<int> list_skip_Index = new();
    public List<SceneObject> list_skip_Object = new();
    private readonly List<SceneObject> listItem = new();
    private SceneObject?[] arrayCurrent = [];

    // The rows of arrayCurrent holding an item (at most one per pool item), so emptying the table
    // costs the pool's size, not the row count's.
    private readonly List<int> boundRows = new();

    // The item name of every row shown so far, made on its first showing: scrolling back over rows
    // already seen re-binds items without allocating.
    private string?[] rowNames = [];
    private int cacheOld = -1;
    private bool isInit;
    private bool init;

    public ScrollRect scrollRect
    {
        get => _scroll ??= GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"InfinityScrollView on '{Name}' needs a scroll view on the same object");
        set => _scroll = value;
    }

    /// <summary>The slot pitch: one item and one gap.</summary>
    private float itemSize => itemSize_ + itemGap;

    private bool Vertical => type == InfinityType.Vertical;

    /// <summary>The first data row the scroll position shows (0 when there are none).</summary>
    public int FirstShownRow => GetIndexRejectSkip(GetCurrentIndex());

    /// <summary>Shows <paramref name="numberItem"/> rows (none when negative), re-bound from the current scroll position.</summary>
    public void Setup(int numberItem)
    {
        totalNumberItem = Math.Max(numberItem, 0);
        Setup();
        InternalReload();
    }

    /// <summary>Rebuilds the content length, the pool (cloned the first time) and the slot table, and places the extra objects.</summary>
    public void Setup()
    {
        Init();
        if (!IsAlive(prefab))
        {
            Logger.Warning("No prefab/Gameobject Item linking");
            return;
        }

        var length = extraContentLength + MathF.Truncate(itemSize * (list_skip_Index.Count + totalNumberItem));
        if (Vertical)
        {
            content!.SetHeight(length);
        }
        else
        {
            content!.SetWidth(length);
        }

        arrayCurrent = new SceneObject?[totalNumberItem];
        if (rowNames.Length != totalNumberItem)
        {
            rowNames = new string?[totalNumberItem];
        }
        boundRows.Clear();
        for (var i = 0; i < itemGenerate; i++)
        {
            SceneObject item;
            if (!isInit)
            {
                item = Instantiate(prefab!, content, worldPositionStays: false);
                item.Name = ItemNamePrefix + i;
                item.Transform.LocalScale = Vector3.One;
                listItem.Add(item);
                AlignToScrollDirection((RectTransform)item.Transform);
            }
            else
            {
                item = listItem[i];
                if (i >= totalNumberItem)
                {
                    item.SetActive(false);
                    continue;
                }
            }

            if (i < totalNumberItem)
            {
                item.SetActive(true);
                Reload(item, i);
                Bind(i, item);
            }
        }

        isInit = true;
        PlaceExtraObjects();
    }

    public void InternalReload() => FixFastReload(FirstShownRow);

    /// <summary>The scroll view moved: recycles one item for a one-row step, or re-binds the pool for a jump.</summary>
    public void OnScrollChange(Vector2 vec)
    {
        if (arrayCurrent.Length == 0)
        {
            return;
        }

        var cur = FirstShownRow;
        if (cur == cacheOld)
        {
            return;
        }

        cacheOld = cur;
        if (FixFastReload(cur))
        {
            return;
        }

        if (arrayCurrent[cur] is null)
        {
            // Moved back one row: the item past the far end of the window comes to the front.
            var t = cur + itemGenerate;
            if (t > totalNumberItem - 1 || arrayCurrent[t] is not { } back)
            {
                return;
            }

            Unbind(t);
            Bind(cur, back);
            Reload(back, cur);
        }
        else
        {
            // Moved forward one row: the item that left the front goes past the far end.
            if (cur < 1 || arrayCurrent[cur - 1] is not { } front)
            {
                return;
            }

            var t = cur - 1 + itemGenerate;
            if (t > totalNumberItem - 1 || arrayCurrent[t] is not null)
            {
                return;
            }

            Unbind(cur - 1);
            Bind(t, front);
            Reload(front, t);
        }
    }

    /// <summary>Re-binds the whole pool from <paramref name="index"/> when the window after it is not what the items show; true if it did.</summary>
    public bool FixFastReload(int index)
    {
        // Without a template there is no pool to bind (and no slot table sized for the rows).
        if (listItem.Count == 0 || WindowIsBound(index))
        {
            return false;
        }

        foreach (var row in boundRows)
        {
            arrayCurrent[row] = null;
        }

        boundRows.Clear();
        // Near the end the window ends on the last row; a list shorter than the pool starts at row 0.
        var start = Math.Max(0, itemGenerate + index > totalNumberItem ? totalNumberItem - itemGenerate : index);
        var end = Math.Min(start + itemGenerate, totalNumberItem);
        for (var row = start; row < end; row++)
        {
            var item = listItem[row - start];
            Bind(row, item);
            Reload(item, row);
        }

        return true;
    }

    /// <summary>Shows data row <paramref name="indexReload"/> on <paramref name="obj"/>: names it, puts it in its slot and lets the game logic fill it.</summary>
    public virtual void Reload(SceneObject obj, int indexReload)
    {
        obj.Name = RowName(indexReload);
        var location = GetLocaltionWithSkip(indexReload);
        var local = obj.Transform.LocalPosition;
        obj.Transform.LocalPosition = GetLocationAppear(CrossAxisOrigin(new Vector2(local.X, local.Y)), location);
        OnFill?.Invoke(obj, indexReload);
    }

    /// <summary>The slot of data row <paramref name="index"/>: the row plus the extra objects before or at it.</summary>
    public int GetLocaltionWithSkip(int index) => index + SkipsUpTo(index);

    /// <summary>The data row at slot <paramref name="index"/>, never below 0.</summary>
    public int GetIndexRejectSkip(int index) => Math.Max(0, index - SkipsUpTo(index));

    protected override void Awake() => Init();

    /// <summary>The creation-time set-up, once: hides the template, listens to the scroll view, sizes the pool from the viewport and the wheel step from the row pitch.</summary>
    private void Init()
    {
        if (init)
        {
            return;
        }

        init = true;
        var scroll = scrollRect;
        scroll.OnValueChanged.AddListener(OnScrollChange);
        content = scroll.Content;
        if (IsAlive(prefab))
        {
            prefab!.SetActive(false);
            var template = (RectTransform)prefab.Transform;
            var view = scroll.ViewRect;
            itemSize_ = Vertical ? template.GetHeight() : template.GetWidth();
            var v = Vertical ? view.GetHeight() : view.GetWidth();
            itemGenerate = (int)MathF.Ceiling(v / itemSize) + 2;
            scroll.ScrollSensitivity = RowsPerNotch * itemSize;
        }

        Setup();
    }

    private void Bind(int row, SceneObject item)
    {
        arrayCurrent[row] = item;
        boundRows.Add(row);
    }

    private void Unbind(int row)
    {
        arrayCurrent[row] = null;
        boundRows.Remove(row);
    }

    private void PlaceExtraObjects()
    {
        var k = 0;
        for (var j = 0; j < list_skip_Index.Count; j++)
        {
            if (j >= list_skip_Object.Count || !IsAlive(list_skip_Object[j]))
            {
                continue;
            }

            var location = Math.Min(list_skip_Index[j], totalNumberItem) + k;
            var obj = list_skip_Object[j];
            var scale = obj.Transform.LocalScale;
            if (!obj.ActiveInHierarchy)
            {
                obj = Instantiate(obj);
                obj.SetActive(true);
                list_skip_Object[j] = obj;
            }

            var rect = (RectTransform)obj.Transform;
            rect.SetParent(content, worldPositionStays: true);
            rect.LocalScale = scale;
            AlignToScrollDirection(rect);
            var first = listItem.Count > 0 ? listItem[0].Transform.LocalPosition : Vector3.Zero;
            rect.LocalPosition = GetLocationAppear(CrossAxisOrigin(new Vector2(first.X, first.Y)), location);
            k += 1;
        }
    }

    /// <summary>Anchors and pivots a rectangle to the edge its rows start from.</summary>
    private void AlignToScrollDirection(RectTransform rect)
    {
        if (Vertical)
        {
            if (verticalType == VerticalType.BottomToTop)
            {
                rect.AnchorMin = rect.AnchorMin with { Y = 0 };
                rect.AnchorMax = rect.AnchorMax with { Y = 0 };
                rect.Pivot = rect.Pivot with { Y = 0 };
            }
            else
            {
                rect.Pivot = rect.Pivot with { Y = 1 };
            }
        }
        else if (horizontalType == HorizontalType.RigthToLeft)
        {
            rect.AnchorMin = rect.AnchorMin with { X = 1 };
            rect.AnchorMax = rect.AnchorMax with { X = 1 };
            rect.Pivot = rect.Pivot with { X = 1 };
        }
        else
        {
            rect.Pivot = rect.Pivot with { X = 0 };
        }
    }

    /// <summary>The slot position of <paramref name="location"/>, keeping the cross-axis coordinate of <paramref name="initVec"/>.</summary>
    private Vector3 GetLocationAppear(Vector2 initVec, int location)
    {
        var along = firstFixValue + location * itemSize;
        if (Vertical)
        {
            return new Vector3(initVec.X, verticalType == VerticalType.TopToBottom ? -along : along, 0);
        }

        return new Vector3(horizontalType == HorizontalType.LeftToRight ? along : -along, initVec.Y, 0);
    }

    private Vector2 CrossAxisOrigin(Vector2 own) =>
        locationType == DetemineLocationType.OverrideLocation ? new Vector2(overrideX, overrideY) : own;

    /// <summary>The first visible row from the content's scroll offset, clamped to the rows (−1 when there are none).</summary>
    private int GetCurrentIndex()
    {
        var anchored = content!.AnchoredPosition;
        var a = Vertical ? anchored.Y : anchored.X;
        if ((Vertical && verticalType == VerticalType.BottomToTop) || (!Vertical && horizontalType == HorizontalType.LeftToRight))
        {
            a = -a;
        }

        var i = (int)(a / itemSize);
        return Math.Min(Math.Max(i, 0), totalNumberItem - 1);
    }

    /// <summary>Whether the rows after <paramref name="index"/> that the pool should cover are shown by items named for them.</summary>
    private bool WindowIsBound(int index)
    {
        for (var k = index + 1; k <= index + itemGenerate - 2 && k < totalNumberItem; k++)
        {
            if (arrayCurrent[k] is not { } item || !IsNamedFor(item, k))
            {
                return false;
            }
        }

        return true;
    }

    private string RowName(int row) =>
        (uint)row < (uint)rowNames.Length ? rowNames[row] ??= ItemNamePrefix + row : ItemNamePrefix + row;

    private static bool IsNamedFor(SceneObject item, int row)
    {
        var name = item.Name.AsSpan();
        Span<char> digits = stackalloc char[11];
        return name.StartsWith(ItemNamePrefix)
            && row.TryFormat(digits, out var written, provider: System.Globalization.CultureInfo.InvariantCulture)
            && name[ItemNamePrefix.Length..].SequenceEqual(digits[..written]);
    }

    private int SkipsUpTo(int index)
    {
        var count = 0;
        foreach (var skip in list_skip_Index)
        {
            if (skip <= index)
            {
                count++;
            }
        }

        return count;
    }
}
