using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.UI;

namespace MyScripts.Bench.Behaviours;

/// <summary>
/// The recycling scroll view over 1,000 and 100,000 rows: a one-row scroll step (one item moved
/// and re-bound) and a far jump (the whole pool re-bound), each as one scroll notification. The pool
/// size is printed at setup ("Rows=…, Items=…"). Run:
/// <c>dotnet run -c Release --project bench/MyScripts.Bench -- --filter *InfinityScroll*</c>.
/// </summary>
[MemoryDiagnoser]
public class InfinityScrollBenchmarks
{
    private const float Pitch = 110;

    private InfinityScrollView view = null!;
    private RectTransform content = null!;
    private int middle;
    private int step;
    private int filled;

    [Params(1_000, 100_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost();
        host.Start();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scrollObject = new SceneObject("Scroll");
        scrollObject.SetActive(false);
        var viewport = Rect(scrollObject, canvas.Transform, new Vector2(300, 500));
        var scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovementType.Unrestricted;
        content = Rect(new SceneObject("Content"), viewport, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;

        view = scrollObject.AddComponent<InfinityScrollView>();
        view.prefab = Rect(new SceneObject("Template"), canvas.Transform, new Vector2(300, 100)).SceneObject;
        view.itemGap = 10;
        view.OnFill = (_, _) => filled++;
        scrollObject.SetActive(true);

        middle = Rows / 2;
        ScrollTo(middle);
        view.Setup(Rows);
        view.OnScrollChange(default);
        Console.WriteLine($"// Rows={Rows}, Items={content.ChildCount}");
    }

    /// <summary>One row forward, then one back, alternately: each notification recycles one item.</summary>
    [Benchmark]
    public int OneRowStep()
    {
        step ^= 1;
        ScrollTo(middle + step);
        view.OnScrollChange(default);
        return filled;
    }

    /// <summary>Between the middle and a quarter of the list, alternately: each notification re-binds the pool.</summary>
    [Benchmark]
    public int FarJump()
    {
        step ^= 1;
        ScrollTo(step == 1 ? middle / 2 : middle);
        view.OnScrollChange(default);
        return filled;
    }

    private void ScrollTo(int row) => content.AnchoredPosition = new Vector2(0, row * Pitch + 1);

    private static RectTransform Rect(SceneObject obj, Transform parent, Vector2 size)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        return rect;
    }
}
