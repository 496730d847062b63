/*
 * Assembles a tree of PrefabNode objects in memory and returns it as JSON; nothing here writes a
 * file. Build makes the root and attaches what Effects, Hud, BagWindow and SettingsWindow return,
 * and these lean on ChatField, BagScrollbar and the Ui helpers for their parts. Child serialises a
 * node at the moment it is attached, so the tree grows from the inside out and a part must have
 * its components and children before it is handed over. Components refer to other objects by
 * textual paths below the root, which nothing here checks, so renaming or moving a node means
 * changing the paths that lead to it too.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Demo.ContentBuilder.Art;
using Demo.ContentBuilder.Imaging;
using static Demo.ContentBuilder.Prefabs.Ui;

namespace Demo.ContentBuilder.Prefabs;

/// <summary>
/// The root interface object "Canvas" that the launcher creates when the main scene loads: the
/// heads-up display and the bag and settings windows, laid out for a 1280×720 screen with corner
/// anchors and scaled with the window (<see cref="ReferenceResolution"/>, <see cref="ScaleMatch"/>),
/// so every size keeps the corners and the parts keep their share of the screen. The logic module's
/// components on it are wired to their parts here, by path.
/// </summary>
public static class CanvasPrefab
{
    public const string Path = "prefab_p/Canvas.prefab.json";

    /// <summary>
    /// Button and LabelButton turn this path into the clickSound asset of a BtnClickEvent
    /// component. It serves the window, close, quick-chat and settings buttons, while the attack
    /// button takes Swing instead.
    /// </summary>
    private const string Click = "sfx_p/click.wav";
    private const string Swing = "sfx_p/swing.wav";

    /// <summary>The bag's scroll bar: wide enough to grab with the mouse, narrow beside rows of 64.</summary>
    private const float BagBarWidth = 12;

    /// <summary>
    /// The alpha is left to its default of 255, so ToHex writes "#FFFFFFFF".
    /// </summary>
    private static readonly Rgba White = new(255, 255, 255);
    /// <summary>
    /// Seven characters make Rgba.Hex take its branch without alpha, so the colour is opaque and is
    /// written as "#B0BEC5FF".
    /// </summary>
    private static readonly Rgba Grey = Rgba.Hex("#B0BEC5");

    /// <summary>
    /// Anchors are fractions of the parent, counted from its bottom-left corner. PrefabNode.At uses
    /// the same point as the pivot, so an offset runs from the parent's corner to the part's own
    /// corner: at the top right both offsets must be negative to move inwards, at the bottom left
    /// both positive.
    /// </summary>
    private static readonly Vector2 TopLeft = V(0, 1);
    private static readonly Vector2 TopRight = V(1, 1);
    private static readonly Vector2 BottomLeft = V(0, 0);
    private static readonly Vector2 BottomRight = V(1, 0);
    /// <summary>
    /// Also passed to Rect as a pivot where a part has to be placed by its own centre, as the
    /// joysticks are.
    /// </summary>
    private static readonly Vector2 Middle = V(0.5f, 0.5f);

    /// <summary>The screen size the interface is laid out for, in its own units.</summary>
    public static readonly Vector2 ReferenceResolution = V(1280, 720);

    /// <summary>
    /// Halfway between following the window's width and its height: a wide window and a tall one of the
    /// same area draw the interface alike, so it fits a landscape window and a portrait one without
    /// growing past the short side.
    /// </summary>
    public const float ScaleMatch = 0.5f;

    /// <summary>
    /// How high the joystick's touch area reaches: below the chat panel's bottom edge on the shortest
    /// screen in reference units (the reference itself), so a press on the chat never walks the hero.
    /// </summary>
    private const float StickAreaHeight = 330;

    /// <summary>The quick-chat phrases, beside the field for lines of one's own.</summary>
    public static readonly string[] Phrases = ["大家好！", "Need a party?", "金币++"];

    /// <summary>A typed chat line fits the field's width at its font size.</summary>
    private const int ChatLineLimit = 24;

    /// <summary>
    /// Builds a new tree on each call. PrefabNode.Object is called anew for each reference because
    /// a JsonNode can have only one parent; putting one shared instance into two fields would
    /// throw.
    /// </summary>
    public static JsonObject Build()
    {
        // The paths given to DemoGame start below the root, so it is "Hud" and not "Canvas/Hud".
        // They are plain text, which is why they can be written before the children they name are
        // attached.
        var root = new PrefabNode("Canvas")
            .Component("Engine.UI.Canvas")
            .Component("Engine.UI.CanvasScaler", new JsonObject
            {
                ["referenceResolution"] = PrefabNode.Vector(ReferenceResolution.X, ReferenceResolution.Y),
                ["matchWidthOrHeight"] = ScaleMatch,
            })
            .Component("Engine.UI.GraphicRaycaster")
            .Component("Demo.DemoGame", new JsonObject
            {
                ["hud"] = PrefabNode.Object("Hud"),
                ["chat"] = PrefabNode.Object("Hud/ChatPanel"),
                ["bag"] = PrefabNode.Object("BagWindow"),
                ["settings"] = PrefabNode.Object("SettingsWindow"),
                ["sparkle"] = PrefabNode.Object("Effects/Sparkle"),
            })
            .Child(Effects())
            .Child(Hud())
            .Child(BagWindow())
            .Child(SettingsWindow());
        // ToJson deep-copies the components and children, so the caller gets a tree without a
        // parent that it may change or insert into another document.
        return root.ToJson();
    }

    /// <summary>The sizes of the panels, drawn to measure.</summary>
    public static IEnumerable<(string Name, int Width, int Height)> Panels() =>
    [
        ("panel_hero", 380, 104), ("panel_chat", 440, 236), ("panel_bag", 540, 600), ("panel_settings", 500, 540),
        ("item_slot", 500, 64),
    ];

    /// <summary>
    /// Effects has no image of its own and spans the canvas, so the sparkle's anchor is the middle
    /// of the screen. FadeShow goes on before Child receives the sparkle, since a component added
    /// afterwards would not reach the copy.
    /// </summary>
    private static PrefabNode Effects() =>
        new PrefabNode("Effects").Fill()
            .Child(Image(new PrefabNode("Sparkle").At(Middle, Vector2.Zero, V(40, 40)), "ui_p/sparkle.png", raycast: false)
                .Component("FadeShow"));

    /// <summary>
    /// The larger parts are finished as locals first and attached in the return statement. Changing
    /// one of these locals after its Child call would have no effect on the result.
    /// </summary>
    private static PrefabNode Hud()
    {
        // The offsets fit the 380×104 that Panels gives for panel_hero. The portrait of 80 leaves
        // 12 above, below and to its left. In the lower line the coin ends at 136, Gold runs from
        // 144 to 254 and GoldChinese from there to 370, so widening one means moving its
        // neighbour.
        var heroPanel = Image(new PrefabNode("HeroPanel").At(TopLeft, V(16, -16), V(380, 104)), "ui_p/panel_hero.png")
            .Child(Image(new PrefabNode("Portrait").At(V(0, 0.5f), V(12, 0), V(80, 80)), "ui_p/portrait.png"))
            .Child(Text(new PrefabNode("Name").At(TopLeft, V(104, -10), V(260, 34)), "…", 24, White, wrap: false))
            .Child(Image(new PrefabNode("Coin").At(TopLeft, V(106, -56), V(30, 30)), "ui_p/coin.png", raycast: false)
                .Component("PunchScale", new JsonObject { ["speed"] = 1.2f }))
            .Child(Text(new PrefabNode("Gold").At(TopLeft, V(144, -52), V(110, 38)), "0", 22, Palette.Gold, wrap: false))
            .Child(Text(new PrefabNode("GoldChinese").At(TopLeft, V(254, -52), V(116, 38)), "0", 18, Grey, wrap: false));

        // Both hints are anchored by their top edge to the button's top edge, so a positive y
        // lifts them out of it: the picture spans 14 to 54 above the button, and the text's top
        // edge lies 24 above. Being children, they move with the button.
        var attack = Button(new PrefabNode("AttackButton").At(BottomRight, V(-48, 48), V(150, 150)), "ui_p/attack.png", Swing)
            .Component("BtnPress")
            .Child(Image(new PrefabNode("Hint").At(V(0.5f, 1), V(0, 54), V(40, 40)), "ui_p/hint.png", raycast: false)
                .Component("Floating", new JsonObject { ["y"] = true, ["gap"] = 8f, ["time"] = 0.6f }))
            .Child(Text(new PrefabNode("HintText").At(V(0.5f, 1), V(0, 24), V(200, 26)), "按住攻击 · hold", 16, White, "MiddleCenter", wrap: false));

        // A joystick measures the knob from its own pivot, so both sit on their centres.
        var floatingStick = new PrefabNode("StickArea").Rect(V(0, 0), V(0.42f, 0), V(0, 0), Vector2.Zero, V(0, StickAreaHeight))
            .Child(Image(new PrefabNode("Stick").Rect(BottomLeft, BottomLeft, Middle, V(160, 160), V(200, 200)), "ui_p/stick_base.png", raycast: false)
                .Component("MoveStick")
                .Child(Image(new PrefabNode("Knob").At(Middle, Vector2.Zero, V(84, 84)), "ui_p/stick_knob.png", raycast: false)));

        // Has the same rectangle as the floating stick, a 200 square centred at (160, 160), and
        // StickArea starts in the same corner of the Hud, so the two coincide. This one starts
        // inactive, and HudView is given both. Its base keeps raycasts on, unlike the floating
        // stick's.
        var fixedStick = Image(new PrefabNode("FixedStick").Rect(BottomLeft, BottomLeft, Middle, V(160, 160), V(200, 200)), "ui_p/stick_base.png")
            .Inactive()
            .Component("StaticMoveStick")
            .Child(Image(new PrefabNode("Knob").At(Middle, Vector2.Zero, V(84, 84)), "ui_p/stick_knob.png", raycast: false));

        // The panel's bottom edge is 132 + 236 = 368 below the top, so 352 above the bottom at the
        // reference height, 22 clear of StickAreaHeight. Inside, Lines is 236 - 130 = 106 high and
        // ends 94 above the panel's bottom, just over the field's top at 90. Quick buttons start
        // at 14, 154 and 294, the last ending at 424 of 440, so a fourth phrase would not fit.
        // Their names and the quickButtons paths both come from the phrase's index and must stay
        // in step.
        var chat = Image(new PrefabNode("ChatPanel").At(TopLeft, V(16, -132), V(440, 236)), "ui_p/panel_chat.png")
            .Component("Demo.UI.ChatView", new JsonObject
            {
                ["statusText"] = PrefabNode.Object("Hud/ChatPanel/Status"),
                ["linesText"] = PrefabNode.Object("Hud/ChatPanel/Lines"),
                ["lineField"] = PrefabNode.Object("Hud/ChatPanel/Field"),
                ["quickButtons"] = PrefabNode.List(Phrases.Select((_, i) => (JsonNode?)PrefabNode.Object($"Hud/ChatPanel/Quick{i}"))),
                ["phrases"] = PrefabNode.List(Phrases.Select(p => (JsonNode?)JsonValue.Create(p))),
            })
            .Child(Text(new PrefabNode("Status").At(TopLeft, V(14, -8), V(412, 26)), "…", 16, Palette.Gold, wrap: false))
            .Child(Text(new PrefabNode("Lines").Rect(V(0, 0), V(1, 1), V(0, 1), V(14, -36), V(-28, -130)), string.Empty, 16, White, "UpperLeft"))
            .Child(ChatField())
            .Children(Phrases.Select((phrase, i) =>
                LabelButton($"Quick{i}", BottomLeft, V(14 + i * 140, 10), V(130, 38), "ui_p/button_small.png", phrase, Click, 16)));

        // Each path here must match a node attached below or inside one of the locals above.
        // holdHint is a list because the attack hint consists of two objects, the picture and its
        // text. The Fps text is not among them: its FPSShower component points at its own node.
        return new PrefabNode("Hud").Fill()
            .Component("Demo.UI.HudView", new JsonObject
            {
                ["nameText"] = PrefabNode.Object("Hud/HeroPanel/Name"),
                ["goldText"] = PrefabNode.Object("Hud/HeroPanel/Gold"),
                ["goldChineseText"] = PrefabNode.Object("Hud/HeroPanel/GoldChinese"),
                ["bagButton"] = PrefabNode.Object("Hud/BagButton"),
                ["settingsButton"] = PrefabNode.Object("Hud/SettingsButton"),
                ["badge"] = PrefabNode.Object("Hud/BagButton/Badge"),
                ["attack"] = PrefabNode.Object("Hud/AttackButton"),
                ["holdHint"] = PrefabNode.List([PrefabNode.Object("Hud/AttackButton/Hint"), PrefabNode.Object("Hud/AttackButton/HintText")]),
                ["floatingStick"] = PrefabNode.Object("Hud/StickArea/Stick"),
                ["fixedStick"] = PrefabNode.Object("Hud/FixedStick"),
            })
            .Child(heroPanel)
            .Child(Text(new PrefabNode("FpsLabel").At(TopRight, V(-64, -14), V(60, 26)), "FPS", 16, Grey, "MiddleRight", wrap: false))
            .Child(Text(new PrefabNode("Fps").At(TopRight, V(-16, -14), V(46, 26)), "--", 18, White, "MiddleRight", wrap: false)
                .Component("FPSShower", new JsonObject { ["text"] = PrefabNode.Object("Hud/Fps") }))
            .Child(Button(new PrefabNode("BagButton").At(TopRight, V(-16, -48), V(76, 76)), "ui_p/bag.png", Click)
                .Child(Image(new PrefabNode("Badge").At(TopRight, V(0, 0), V(22, 22)), "ui_p/badge.png", raycast: false)
                    .Component("Shrink", new JsonObject { ["perUpdateAlpha"] = 0.02f })))
            .Child(Button(new PrefabNode("SettingsButton").At(TopRight, V(-104, -48), V(76, 76)), "ui_p/gear.png", Click))
            .Child(floatingStick)
            .Child(fixedStick)
            .Child(attack)
            .Child(chat);
    }

    /// <summary>The chat's line field above the quick buttons: its label, selection, caret and composition mark, and a hint while empty.</summary>
    private static PrefabNode ChatField()
    {
        // Must follow the place where Hud attaches this field, as the InputField's references are
        // all built from it.
        const string field = "Hud/ChatPanel/Field";
        // The text is inset by 10 on both sides, leaving 412 - 20 = 392 units; ChatLineLimit
        // full-width characters at size 16 take about 24 × 16 = 384. Selection, caret and mark are
        // children of the text, so they share its coordinates and start from its left edge.
        // Selection and mark begin with no width.
        var label = Text(new PrefabNode("Text").Rect(V(0, 0), V(1, 1), Middle, Vector2.Zero, V(-20, 0)), string.Empty, 16, White, wrap: false)
            .Child(Image(new PrefabNode("Selection").At(V(0, 0.5f), Vector2.Zero, V(0, 16)), "ui_p/white.png", Rgba.Hex("#4FC3F780"), raycast: false))
            .Child(Image(new PrefabNode("Caret").At(V(0, 0.5f), Vector2.Zero, V(2, 16)), "ui_p/white.png", raycast: false))
            .Child(Image(new PrefabNode("Mark").At(V(0, 0.5f), Vector2.Zero, V(0, 2)), "ui_p/white.png", Palette.Gold, raycast: false));
        // The field's own image takes the presses, because the texts and marks inside it have
        // raycasts off. The hint has the same rectangle, size and alignment as the text, so typed
        // words begin where the hint did.
        return Image(new PrefabNode("Field").At(BottomLeft, V(14, 54), V(412, 36)), "ui_p/white.png", Rgba.Hex("#00000066"))
            .Component("Engine.UI.InputField", new JsonObject
            {
                ["textComponent"] = PrefabNode.Object($"{field}/Text"),
                ["placeholder"] = PrefabNode.Object($"{field}/Hint"),
                ["caret"] = PrefabNode.Object($"{field}/Text/Caret"),
                ["compositionMark"] = PrefabNode.Object($"{field}/Text/Mark"),
                ["selectionHighlight"] = PrefabNode.Object($"{field}/Text/Selection"),
                ["characterLimit"] = ChatLineLimit,
            })
            .Child(Text(new PrefabNode("Hint").Rect(V(0, 0), V(1, 1), Middle, Vector2.Zero, V(-20, 0)), "说点什么，回车发送 · type, Enter sends", 16, Grey, wrap: false))
            .Child(label);
    }

    /// <summary>
    /// The row, the list and the window are built in that order, from the inside out. The window's
    /// size must agree with the panel_bag entry in Panels.
    /// </summary>
    private static PrefabNode BagWindow()
    {
        // The template row that InfinityScrollView names as its prefab. It stretches with the
        // content, 8 short on both sides, and keeps a height of 64. Name also stretches, from 70
        // to 100 before the right edge, while Icon and Count hold fixed widths at the two ends.
        var item = Image(new PrefabNode("Item").Rect(V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, V(-16, 64)), "ui_p/item_slot.png")
            .Child(Image(new PrefabNode("Icon").At(V(0, 0.5f), V(10, 0), V(48, 48)), "ui_p/items.png", raycast: false))
            .Child(Text(new PrefabNode("Name").Rect(V(0, 0), V(1, 1), V(0, 0.5f), V(70, 0), V(-170, 0)), "item", 20, White, wrap: false))
            .Child(Text(new PrefabNode("Count").At(V(1, 0.5f), V(-14, 0), V(90, 40)), "x1", 18, Palette.Gold, "MiddleRight", wrap: false));

        // In the 540×600 window the list is 508×504. Shifted down by 22, it leaves 70 free at the
        // top, where the title and close button reach down to 54 and 58, and 26 at the bottom. The
        // viewport gives up BagBarWidth + 6 = 18 on its right, which is the scroll bar and a gap
        // of 6.
        var scroll = new PrefabNode("Scroll").Rect(V(0, 0), V(1, 1), Middle, V(0, -22), V(-32, -96))
            .Component("Engine.UI.ScrollRect", new JsonObject
            {
                ["content"] = PrefabNode.Object("BagWindow/Scroll/Viewport/Content"),
                ["viewport"] = PrefabNode.Object("BagWindow/Scroll/Viewport"),
                ["horizontal"] = false,
                ["vertical"] = true,
                ["movementType"] = "Clamped",
                ["verticalScrollbar"] = PrefabNode.Object("BagWindow/Scroll/Scrollbar"),
            })
            .Component("InfinityScrollView", new JsonObject
            {
                ["prefab"] = PrefabNode.Object("BagWindow/Scroll/Viewport/Content/Item"),
                ["type"] = "Vertical",
                ["verticalType"] = "TopToBottom",
                ["itemGap"] = 6f,
                ["firstFixValue"] = 4f,
            })
            .Child(Image(new PrefabNode("Viewport").Rect(V(0, 0), V(1, 1), V(0, 0.5f), Vector2.Zero, V(-(BagBarWidth + 6), 0)), "ui_p/white.png", Rgba.Hex("#00000040"))
                .Component("Engine.UI.RectMask")
                .Child(new PrefabNode("Content").Rect(V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, V(0, 0))
                    .Child(item)))
            .Child(BagScrollbar());

        // Starts inactive, and DemoGame holds its path as "bag". BagView's list is the Scroll
        // object, which carries both the ScrollRect and the InfinityScrollView.
        return Image(new PrefabNode("BagWindow").At(Middle, Vector2.Zero, V(540, 600)), "ui_p/panel_bag.png")
            .Inactive()
            .Component("Demo.UI.BagView", new JsonObject
            {
                ["list"] = PrefabNode.Object("BagWindow/Scroll"),
                ["titleText"] = PrefabNode.Object("BagWindow/Title"),
                ["closeButton"] = PrefabNode.Object("BagWindow/Close"),
            })
            .Child(Text(new PrefabNode("Title").At(V(0.5f, 1), V(0, -14), V(400, 40)), "背包 · Bag", 26, Palette.Gold, "MiddleCenter", wrap: false))
            .Child(LabelButton("Close", TopRight, V(-14, -14), V(44, 44), "ui_p/button_round.png", "X", Click, 20))
            .Child(scroll);
    }

    /// <summary>
    /// The bag's scroll bar along the right of its list: the handle shows which share of the thousand
    /// items is in view and where, and dragging it runs through the list.
    /// </summary>
    private static PrefabNode BagScrollbar() =>
        Image(new PrefabNode("Scrollbar").Rect(V(1, 0), V(1, 1), V(1, 0.5f), Vector2.Zero, V(BagBarWidth, 0)), "ui_p/white.png", Rgba.Hex("#00000060"))
            .Component("Engine.UI.Scrollbar", new JsonObject
            {
                ["handleRect"] = PrefabNode.Object("BagWindow/Scroll/Scrollbar/Handle"),
                ["targetGraphic"] = PrefabNode.Object("BagWindow/Scroll/Scrollbar/Handle"),
                ["direction"] = "BottomToTop",
            })
            .Child(Image(new PrefabNode("Handle").Fill(), "ui_p/white.png", Palette.Gold));

    /// <summary>
    /// The label paths end in "/Label" because LabelButton gives its text child that name.
    /// </summary>
    private static PrefabNode SettingsWindow()
    {
        // Rows count upwards from the window's bottom, 46 high with gaps of 10: index 0 spans 44
        // to 90, index 1 spans 100 to 146 and index 2 spans 156 to 202. Info ends 540 - 64 - 250 =
        // 226 above the bottom, so a row at index 3, from 212 to 258, would run into it.
        PrefabNode Row(string name, int index, string label) =>
            LabelButton(name, V(0.5f, 0), V(0, 44 + index * 56), V(300, 46), "ui_p/button.png", label, Click);

        // The size matches the panel_settings entry in Panels, and like the bag this window starts
        // inactive. Info's width follows the window less 28 on both sides, but its height is a
        // fixed 250 because both its vertical anchors are at the top.
        return Image(new PrefabNode("SettingsWindow").At(Middle, Vector2.Zero, V(500, 540)), "ui_p/panel_settings.png")
            .Inactive()
            .Component("Demo.UI.SettingsView", new JsonObject
            {
                ["infoText"] = PrefabNode.Object("SettingsWindow/Info"),
                ["joystickButton"] = PrefabNode.Object("SettingsWindow/Joystick"),
                ["joystickLabel"] = PrefabNode.Object("SettingsWindow/Joystick/Label"),
                ["networkButton"] = PrefabNode.Object("SettingsWindow/Network"),
                ["networkLabel"] = PrefabNode.Object("SettingsWindow/Network/Label"),
                ["renameButton"] = PrefabNode.Object("SettingsWindow/Rename"),
                ["closeButton"] = PrefabNode.Object("SettingsWindow/Close"),
            })
            .Child(Text(new PrefabNode("Title").At(V(0.5f, 1), V(0, -14), V(400, 40)), "设置 · Settings", 26, Palette.Gold, "MiddleCenter", wrap: false))
            .Child(LabelButton("Close", TopRight, V(-14, -14), V(44, 44), "ui_p/button_round.png", "X", Click, 20))
            .Child(Text(new PrefabNode("Info").Rect(V(0, 1), V(1, 1), V(0, 1), V(28, -64), V(-56, 250)), string.Empty, 17, White, "UpperLeft"))
            .Child(Row("Joystick", 2, "Joystick"))
            .Child(Row("Network", 1, "Network"))
            .Child(Row("Rename", 0, "Rename"));
    }
}
