/*
 * Builds node templates in code for an in-game debug menu and hands them to the world's resource
 * store as a factory, so nothing is built at registration. When the factory runs, Build makes the
 * canvas tree, then calls BuildParam, which makes one template per widget kind and puts them in a
 * table the menu component holds. The widget builders share small helpers for the root, the label
 * and the field text, and each wires its widget component to the nodes it has just made. No state
 * is kept between calls; the sizes and colours come mostly from the constants at the top.
 */
using System.Numerics;
using Debugs;
using Debugs.Samples;
using Strut.Engine;

namespace Strut.Content.Debug;

/// <summary>
/// The debug menu's template ("Prefabs/DebugMenu") and its widget templates, laid out as a
/// designer would: a top-most canvas whose rows stack from the upper left of the safe area, a
/// dark panel behind them while the menu is open, plain readable rows of white text.
/// </summary>
public static class DebugMenuTemplate
{
    public const string PATH = "Prefabs/DebugMenu";
    /// <summary>Above every game overlay, the screen fade included, so the menu works while the screen is covered.</summary>
    public const int SORT_ORDER = 150;

    /// <summary>
    /// Height of the space, button and toggle rows and also of a grid cell, so a change here moves
    /// both together.
    /// </summary>
    public const float ROW_HEIGHT = 96f;
    public const float SLIDER_ROW_HEIGHT = 150f;
    /// <summary>
    /// Preferred width of the space, button and toggle, and the width of a grid cell. Slider rows
    /// do not use it: they ask for 900 and may grow.
    /// </summary>
    public const float WIDGET_WIDTH = 420f;
    public const float FONT_SIZE = 44f;
    public const float PADDING = 24f;
    /// <summary>Room left above the rows for the stage label and the course bar at the top of the screen.</summary>
    public const float TOP_CLEARANCE = 236f;
    /// <summary>
    /// The gap between rows of the menu and between the children of all three group widgets.
    /// </summary>
    public const float SPACING = 14f;

    public static readonly Color PANEL_COLOR = new(0.06f, 0.05f, 0.12f, 0.78f);
    public static readonly Color BUTTON_COLOR = new(0.24f, 0.22f, 0.4f, 0.95f);
    public static readonly Color ROW_COLOR = new(0.16f, 0.15f, 0.26f, 0.9f);
    /// <summary>
    /// A toggle's template starts in this colour; it is also handed to the widget with the on
    /// colour, so both states stay defined here.
    /// </summary>
    public static readonly Color TOGGLE_OFF_COLOR = new(0.3f, 0.28f, 0.38f, 0.95f);
    public static readonly Color TOGGLE_ON_COLOR = new(0.2f, 0.56f, 0.38f, 0.95f);
    public static readonly Color TRACK_COLOR = new(0.08f, 0.08f, 0.14f, 1f);
    public static readonly Color FILL_COLOR = new(1f, 0.47f, 0.67f, 1f);
    public static readonly Color FIELD_COLOR = new(0.95f, 0.94f, 0.98f, 1f);
    public static readonly Color FIELD_TEXT_COLOR = new(0.12f, 0.1f, 0.2f, 1f);
    public static readonly Color PLACEHOLDER_COLOR = new(0.5f, 0.48f, 0.58f, 1f);

    /// <summary>Registers the menu's template with the world's resource store (call from content registration).</summary>
    public static void Register(World world) => world.Resources.RegisterTemplate(PATH, () => Build(world));

    /// <summary>The menu template: the canvas with <see cref="DebugMenu"/> and <see cref="DebugOption"/> on its root.</summary>
    public static Node Build(World world)
    {
        var root = world.CreateTemplate("DebugMenu");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        canvas.Fit = CanvasFit.Expand;

        var safe = UiBuilder.Rect(world, "SafeArea", root);
        safe.GetComponent<RectTransform>()!.Stretch();
        safe.AddComponent<PaddingSafeArea>();

        // Made before Top under the same parent, which keeps the panel behind the rows.
        var bg = UiBuilder.Rect(world, "Bg", safe);
        bg.GetComponent<RectTransform>()!.Stretch();
        bg.AddComponent<Image>().Color = PANEL_COLOR;
        var bgGroup = bg.AddComponent<CanvasGroup>();
        // The panel starts invisible and lets pointer input through, so a closed menu's full-size
        // panel does not cover the game. The menu is given the group below so that it can change
        // this.
        bgGroup.Alpha = 0f;
        bgGroup.BlocksRaycasts = false;

        var top = UiBuilder.Rect(world, "Top", safe);
        top.GetComponent<RectTransform>()!.Stretch();
        var column = top.AddComponent<VerticalLayoutGroup>();
        // The third value is the top inset: rows start 236 units down, while the other three sides
        // get 24.
        column.Padding = new RectOffset(PADDING, PADDING, TOP_CLEARANCE, PADDING);
        column.Spacing = SPACING;
        column.ChildForceExpandWidth = true;

        var menu = root.AddComponent<DebugMenu>();
        menu.m_IsDontDestory = true;
        menu.m_DebugParam = BuildParam(world);
        menu.m_BgCanvasGroup = bgGroup;
        menu.m_TopTransform = top;
        root.AddComponent<DebugOption>();
        return root;
    }

    /// <summary>The widget table, one template per kind, indexed by <see cref="DebugParam.UIType"/>.</summary>
    public static DebugParam BuildParam(World world)
    {
        // The length is the last kind's value plus one, so GridLayoutGroup has to stay the highest
        // kind filled in here. A kind with a larger value would make its assignment throw an index
        // error until the length is changed too.
        var datas = new DebugParam.UIData?[(int)DebugParam.UIType.GridLayoutGroup + 1];
        // None has an entry without a template, so its slot is not null but the template inside it
        // is.
        datas[(int)DebugParam.UIType.None] = new DebugParam.UIData(null);
        datas[(int)DebugParam.UIType.Space] = new DebugParam.UIData(BuildSpace(world));
        datas[(int)DebugParam.UIType.Button] = new DebugParam.UIData(BuildButton(world));
        datas[(int)DebugParam.UIType.Toggle] = new DebugParam.UIData(BuildToggle(world));
        datas[(int)DebugParam.UIType.IntSlider] = new DebugParam.UIData(BuildSlider<DebugIntSlider>(world, InputField.ContentKind.IntegerNumber));
        datas[(int)DebugParam.UIType.FloatSlider] = new DebugParam.UIData(BuildSlider<DebugFloatSlider>(world, InputField.ContentKind.DecimalNumber));
        datas[(int)DebugParam.UIType.HorizontalLayoutGroup] = new DebugParam.UIData(BuildHorizontal(world));
        datas[(int)DebugParam.UIType.VerticalLayoutGroup] = new DebugParam.UIData(BuildVertical(world));
        datas[(int)DebugParam.UIType.GridLayoutGroup] = new DebugParam.UIData(BuildGrid(world));
        return new DebugParam(datas);
    }

    /// <summary>
    /// Gives a widget its size twice: SizeDelta sets the rectangle itself, and the LayoutElement
    /// states the same numbers as the preferred size for a layout group to read. Keep the two
    /// equal. Only the slider rows pass a flexible width; the others keep -1.
    /// </summary>
    private static Node WidgetRoot(World world, string name, float width, float height, float flexibleWidth = -1f)
    {
        var n = world.CreateTemplate(name);
        n.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        var le = n.AddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        le.FlexibleWidth = flexibleWidth;
        return n;
    }

    /// <summary>
    /// Adds white text that fills the parent, less a strip of the given width on the left and 8
    /// units at each side.
    /// </summary>
    private static Text Label(World world, Node parent, string name, TextAnchor alignment, float left)
    {
        var n = UiBuilder.Rect(world, name, parent);
        var rt = n.GetComponent<RectTransform>()!;
        rt.Stretch();
        rt.SizeDelta = new Vector2(-left - 16f, 0f);
        // The offset reduces to left / 2, which moves the narrowed box away from the strip. With a
        // centred pivot, a 420 wide row and left = 96, the text is 420 - 96 - 16 = 308 wide and
        // shifted by 48, so it runs from 104 to 412.
        rt.AnchoredPosition = new Vector2((left - 16f) * 0.5f + 8f, 0f);
        var text = n.AddComponent<Text>();
        text.FontSize = FONT_SIZE;
        text.Color = Color.White;
        text.Alignment = alignment;
        return text;
    }

    private static Node BuildSpace(World world) => WidgetRoot(world, "DebugSpace", WIDGET_WIDTH, ROW_HEIGHT);

    private static Node BuildButton(World world)
    {
        var n = WidgetRoot(world, "DebugButton", WIDGET_WIDTH, ROW_HEIGHT);
        var image = n.AddComponent<Image>();
        image.Color = BUTTON_COLOR;
        var button = n.AddComponent<Button>();
        button.TargetGraphic = image;
        var widget = n.AddComponent<DebugButton>();
        widget.m_Button = button;
        widget.m_Text = Label(world, n, "Label", TextAnchor.MiddleCenter, 0f);
        return n;
    }

    private static Node BuildToggle(World world)
    {
        var n = WidgetRoot(world, "DebugToggle", WIDGET_WIDTH, ROW_HEIGHT);
        var image = n.AddComponent<Image>();
        image.Color = TOGGLE_OFF_COLOR;

        var box = UiBuilder.Rect(world, "Box", n);
        box.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(22f, 0f));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = TRACK_COLOR;
        // The box and the check mark take no pointer hits, leaving them to the row's image, which
        // is the toggle's target graphic.
        boxImage.RaycastTarget = false;
        var check = UiBuilder.Rect(world, "Check", box);
        var checkRt = check.GetComponent<RectTransform>()!;
        checkRt.Stretch();
        // Shrinks the stretched mark to 40 by 40 inside the 56 unit box, an 8 unit rim if centred.
        checkRt.SizeDelta = new Vector2(-16f, -16f);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Color.White;
        checkImage.RaycastTarget = false;

        var toggle = n.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.Graphic = checkImage;
        var widget = n.AddComponent<DebugToggle>();
        widget.m_Toggle = toggle;
        widget.m_Image = image;
        widget.m_OffColor = TOGGLE_OFF_COLOR;
        widget.m_OnColor = TOGGLE_ON_COLOR;
        // The left strip of 96 keeps the text clear of the box.
        widget.m_Text = Label(world, n, "Label", TextAnchor.MiddleLeft, 96f);
        return n;
    }

    /// <summary>
    /// Builds the row for either number type: label in the upper part, slider and input field side
    /// by side below. T only has to be a Component, so the wiring at the end depends on which
    /// slider base it derives from.
    /// </summary>
    private static Node BuildSlider<T>(World world, InputField.ContentKind content) where T : Component, new()
    {
        var n = WidgetRoot(world, typeof(T).Name, 900f, SLIDER_ROW_HEIGHT, flexibleWidth: 1f);
        var back = n.AddComponent<Image>();
        back.Color = ROW_COLOR;
        back.RaycastTarget = false;

        var labelNode = UiBuilder.Rect(world, "Label", n);
        var labelRt = labelNode.GetComponent<RectTransform>()!;
        labelRt.AnchorMin = new Vector2(0f, 0.55f);
        labelRt.AnchorMax = new Vector2(1f, 1f);
        labelRt.SizeDelta = new Vector2(-40f, 0f);
        var label = labelNode.AddComponent<Text>();
        label.FontSize = FONT_SIZE;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleLeft;

        var sliderNode = UiBuilder.Rect(world, "Slider", n);
        var sliderRt = sliderNode.GetComponent<RectTransform>()!;
        sliderRt.AnchorMin = new Vector2(0f, 0.12f);
        // The slider ends at 0.7 of the width and the field starts at 0.72. With centred pivots in
        // a 900 wide row, the slider runs from 30 to 620 and the field from 648 to 880, so
        // changing one anchor or inset means checking the other.
        sliderRt.AnchorMax = new Vector2(0.7f, 0.45f);
        sliderRt.SizeDelta = new Vector2(-40f, 0f);
        sliderRt.AnchoredPosition = new Vector2(10f, 0f);
        var track = sliderNode.AddComponent<Image>();
        track.Color = TRACK_COLOR;
        var fill = UiBuilder.Rect(world, "Fill", sliderNode);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = FILL_COLOR;
        // Fill and handle ignore the pointer, so a press anywhere on the slider lands on the
        // track, its target graphic.
        fillImage.RaycastTarget = false;
        var fillRt = fill.GetComponent<RectTransform>()!;
        // No size of its own: the fill's extent comes from its anchors alone.
        fillRt.SizeDelta = Vector2.Zero;
        var handle = UiBuilder.Rect(world, "Handle", sliderNode);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = Color.White;
        handleImage.RaycastTarget = false;
        var handleRt = handle.GetComponent<RectTransform>()!;
        handleRt.SizeDelta = new Vector2(30f, 24f);
        var slider = sliderNode.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.FillRect = fillRt;
        slider.HandleRect = handleRt;

        var fieldNode = UiBuilder.Rect(world, "Input", n);
        var fieldRt = fieldNode.GetComponent<RectTransform>()!;
        fieldRt.AnchorMin = new Vector2(0.72f, 0.08f);
        fieldRt.AnchorMax = new Vector2(1f, 0.5f);
        fieldRt.SizeDelta = new Vector2(-20f, 0f);
        fieldRt.AnchoredPosition = new Vector2(-10f, 0f);
        var fieldImage = fieldNode.AddComponent<Image>();
        fieldImage.Color = FIELD_COLOR;
        var field = fieldNode.AddComponent<InputField>();
        field.TargetGraphic = fieldImage;
        field.ContentType = content;
        field.CharacterLimit = 12;
        field.TextComponent = FieldText(world, fieldNode, "Text", FIELD_TEXT_COLOR);
        field.Placeholder = FieldText(world, fieldNode, "Placeholder", PLACEHOLDER_COLOR);
        field.Placeholder.Value = "type";

        var widget = n.AddComponent<T>();
        // The base class is generic over the value type, so each number type needs its own cast to
        // reach the same three fields. A T that derives from neither base would pass through here
        // with its fields unset and no error.
        if (widget is DebugSliderBase<int> i) { i.m_Text = label; i.m_Slider = slider; i.m_InputField = field; }
        else if (widget is DebugSliderBase<float> f) { f.m_Text = label; f.m_Slider = slider; f.m_InputField = field; }
        return n;
    }

    /// <summary>
    /// Used for both the typed text and the placeholder, which therefore share one rectangle, 24
    /// units narrower than the field, and differ only in name and colour.
    /// </summary>
    private static Text FieldText(World world, Node parent, string name, Color color)
    {
        var n = UiBuilder.Rect(world, name, parent);
        var rt = n.GetComponent<RectTransform>()!;
        rt.Stretch();
        rt.SizeDelta = new Vector2(-24f, 0f);
        var text = n.AddComponent<Text>();
        text.FontSize = 40f;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>
    /// The group templates carry no LayoutElement, unlike the other widgets, so no preferred size
    /// is fixed for them here.
    /// </summary>
    private static Node BuildHorizontal(World world)
    {
        var n = world.CreateTemplate("DebugHorizontal");
        n.AddComponent<RectTransform>();
        var group = n.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = SPACING;
        return n;
    }

    private static Node BuildVertical(World world)
    {
        var n = world.CreateTemplate("DebugVertical");
        n.AddComponent<RectTransform>();
        var group = n.AddComponent<VerticalLayoutGroup>();
        group.Spacing = SPACING;
        group.ChildForceExpandWidth = true;
        return n;
    }

    private static Node BuildGrid(World world)
    {
        var n = world.CreateTemplate("DebugGrid");
        n.AddComponent<RectTransform>();
        var group = n.AddComponent<GridLayoutGroup>();
        // One cell size for whatever is placed in the grid. It matches a button or toggle, not a
        // slider row, which asks for 900 by 150.
        group.CellSize = new Vector2(WIDGET_WIDTH, ROW_HEIGHT);
        group.Spacing = new Vector2(SPACING, SPACING);
        group.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        // Two columns take 420 + 14 + 420 = 854 units; a third would need 1288.
        group.ConstraintCount = 2;
        return n;
    }
}
