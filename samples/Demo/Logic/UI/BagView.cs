using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Demo.UI;

/// <summary>
/// The bag window: a thousand items in a recycling scroll view, which keeps a handful of rows and
/// fills them as they come into view. Where the list stands goes to the log, by the number of its
/// first row, whenever that row changes.
/// </summary>
public sealed class BagView : Behaviour
{
    public const int ItemCount = 1000;

    /// <summary>The start of the log line naming the first row shown, numbered from 1 as on screen.</summary>
    public const string FirstRowLog = "Demo: bag from row ";

    public InfinityScrollView? list;
    public Text? titleText;
    public Button? closeButton;
    public string iconsPath = "ui_p/items.png";

    private List<BagItem> items = [];
    private Dictionary<string, Sprite> icons = new(StringComparer.Ordinal);
    private bool filled;
    private int loggedFirstRow = -1;

    /// <summary>How often a row object was filled with an item: recycling shows as far more fills than row objects.</summary>
    public int RowsFilled { get; private set; }

    /// <summary>The row objects the scroll view made (the template not counted).</summary>
    public int RowObjects => list?.content is { } content ? Math.Max(0, content.ChildCount - 1) : 0;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        SceneObject.SetActive(true);
        if (filled)
        {
            return;
        }

        // The scroll view sets itself up when its window is first shown; the rows come after that.
        filled = true;
        items = BagItem.Generate(ItemCount, seed: 7);
        icons = (HUResources.LoadAssetWithSubAssets<Sprite>(iconsPath) ?? []).ToDictionary(s => s.Name, StringComparer.Ordinal);
        titleText!.Content = "背包 · Bag (" + UtilsExtend.NumSplit(items.Count) + ")";
        var view = list!;
        view.OnFill = Fill;
        view.Setup(items.Count);
        view.scrollRect.OnValueChanged.AddListener(_ => LogFirstRow(view.FirstShownRow));
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void Awake() => closeButton?.OnClick.AddListener(Close);

    private void LogFirstRow(int row)
    {
        if (row == loggedFirstRow)
        {
            return;
        }

        loggedFirstRow = row;
        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"{FirstRowLog}{row + 1}"));
    }

    private void Fill(SceneObject row, int index)
    {
        RowsFilled++;
        var item = items[index];
        var icon = row.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        if (icon is not null && icons.TryGetValue(item.Kind, out var sprite))
        {
            icon.Sprite = sprite;
        }

        row.Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Content =
            string.Create(CultureInfo.InvariantCulture, $"{index + 1}. {item.Name}");
        row.Transform.Find("Count")!.SceneObject.GetComponent<Text>()!.Content = "x" + UtilsExtend.NumShow(item.Count);
    }
}
