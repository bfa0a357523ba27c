using System.Numerics;
using Strut.Content.Effects;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Builds the screen overlays in code, the way a designer would lay them out in an editor. Each
/// overlay is its own canvas (full window, reference 1080 x 1920) with a safe-area panel inside;
/// composed pieces are anchored to that panel, full-screen covers to the canvas itself.
/// Call the builders while a scene is being built (or at any time: creation calls follow).
/// </summary>
public static class UiBuilder
{
    public const int HUD_SORT_ORDER = 5;
    public const int TITLE_SORT_ORDER = 10;
    public const int RESULT_SORT_ORDER = 20;
    public const int FADE_SORT_ORDER = 100;
    public const int DATA_FAULT_SORT_ORDER = 150;
    public const int PAUSE_SORT_ORDER = 200;
    public const int SETTINGS_SORT_ORDER = 250;

    private static readonly Vector2 BUTTON_SIZE = new(620f, 200f);
    private const float BUTTON_FONT_SIZE = 88f;
    /// <summary>The title's button row: the buttons' middles above the safe area's bottom, in canvas units.</summary>
    private const float TITLE_ROW_MIDDLE = 140f;
    private const float BUTTON_GAP = 24f;
    private static readonly Vector2 START_SIZE = new(560f, 200f);
    private static readonly Vector2 SETTINGS_SIZE = new(350f, 140f);

    /// <summary>
    /// The screen fade: a full-window cover on the top-most canvas. Its <see cref="FadeMain"/>
    /// registers itself, survives scene loads and starts covered (a second one destroys itself),
    /// so this may be called from every build of a scene that needs it. It always stands at the
    /// root: surviving a load keeps a node's whole root alive, siblings included.
    /// </summary>
    public static FadeMain BuildFade(World world)
    {
        var root = CanvasRoot(world, "FadeCanvas", FADE_SORT_ORDER, null, out _);
        var cover = Rect(world, "FadeImage", root);
        cover.GetComponent<RectTransform>()!.Stretch();
        var image = cover.AddComponent<Image>();
        image.Color = UiArt.Palette.FadeCover;
        image.RaycastTarget = false;
        var fade = root.AddComponent<FadeMain>();
        fade.m_fadeImage = image;
        return fade;
    }

    /// <summary>
    /// The keys that work anywhere, the pause screen (a dimmed cover, "PAUSED", Resume, Quit and
    /// Settings) on a canvas above everything and the settings screen above that. All register
    /// themselves and survive scene loads (a second build destroys itself), so every scene may call this.
    /// </summary>
    public static PauseMenu BuildPause(World world)
    {
        world.CreateNode("SettingKeys").AddComponent<SettingKeys>();
        world.CreateNode("InputDevice").AddComponent<InputDevice>();
        BuildSettings(world);
        BuildDataFault(world);
        var holder = world.CreateNode("Pause");
        var root = CanvasRoot(world, "PauseCanvas", PAUSE_SORT_ORDER, holder);
        var dim = Rect(world, "Dim", root);
        dim.GetComponent<RectTransform>()!.Stretch();
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0.08f, 0.05f, 0.12f, 0.8f);
        // The cover takes every tap: nothing under the pause screen can be pressed.
        dimImage.RaycastTarget = true;
        var safe = SafeArea(world, root);
        // A card under the words and buttons, so the title or the course behind never competes with them.
        var card = Rect(world, "Card", safe, new Vector2(0.5f, 0.5f), new Vector2(900f, 1240f));
        var cardImage = AddSliced(card, UiArt.Button, UiArt.BUTTON_BORDER, UiArt.Palette.Navy, raycast: false);

        var heading = Rect(world, "Paused", safe, new Vector2(0.5f, 0.7f), new Vector2(1000f, 200f));
        AddText(heading, PauseMenu.PAUSED_TEXT, 140f, Color.White, UiArt.Palette.Plum);

        var resume = MakeButton(world, safe, "ResumeButton", "RESUME", UiArt.Palette.Mint, UiArt.Palette.DeepMint, new Vector2(0.5f, 0.55f));
        var quit = MakeButton(world, safe, "QuitButton", "QUIT", UiArt.Palette.Coral, UiArt.Palette.DeepCoral, new Vector2(0.5f, 0.415f));
        var settings = MakeButton(world, safe, "SettingsButton", "SETTINGS", UiArt.Palette.Lavender, UiArt.Palette.Navy, new Vector2(0.5f, 0.28f));

        var menu = holder.AddComponent<PauseMenu>();
        menu.m_overlay = root;
        menu.m_resumeButton = resume;
        menu.m_quitButton = quit;
        menu.m_settingsButton = settings;
        return menu;
    }

    /// <summary>
    /// The card shown when the start is held by a stage table that will not load (see
    /// <see cref="DataFaultPanel"/>): a heading, what is wrong, where, and what to do, on a Navy
    /// card in the middle of the window, above the fade's cover and under the pause screen.
    /// </summary>
    public static DataFaultPanel BuildDataFault(World world)
    {
        var holder = world.CreateNode("DataFault");
        var root = CanvasRoot(world, "DataFaultCanvas", DATA_FAULT_SORT_ORDER, holder);
        var safe = SafeArea(world, root);
        var card = Rect(world, "Card", safe, new Vector2(0.5f, 0.5f), new Vector2(960f, 1180f));
        var cardImage = AddSliced(card, UiArt.Button, UiArt.BUTTON_BORDER, UiArt.Palette.Navy, raycast: true);

        var heading = Rect(world, "Heading", card, new Vector2(0.5f, 0.89f), new Vector2(880f, 140f));
        AddText(heading, DataFaultPanel.HEADING, 100f, Color.White, UiArt.Palette.Plum);
        var what = Rect(world, "What", card, new Vector2(0.5f, 0.72f), new Vector2(840f, 200f));
        var whatText = AddText(what, "", 68f, UiArt.Palette.Lemon, UiArt.Palette.Plum);
        var where = Rect(world, "Where", card, new Vector2(0.5f, 0.51f), new Vector2(840f, 200f));
        var whereText = AddText(where, "", 50f, Color.White, UiArt.Palette.Plum);
        var folder = Rect(world, "Folder", card, new Vector2(0.5f, 0.36f), new Vector2(840f, 120f));
        var folderText = AddText(folder, "", 36f, UiArt.Palette.Lavender, UiArt.Palette.Navy);
        var todo = Rect(world, "Todo", card, new Vector2(0.5f, 0.2f), new Vector2(840f, 150f));
        var todoText = AddText(todo, "", 50f, UiArt.Palette.Mint, UiArt.Palette.Plum);
        var esc = Rect(world, "Esc", card, new Vector2(0.5f, 0.07f), new Vector2(840f, 80f));
        AddText(esc, DataFaultPanel.ESC_QUITS, 44f, Color.White, UiArt.Palette.Plum);
        foreach (var t in new[] { whatText, whereText, folderText, todoText }) t.Wrap = true;

        var panel = holder.AddComponent<DataFaultPanel>();
        panel.m_overlay = root;
        panel.m_what = whatText;
        panel.m_where = whereText;
        panel.m_folder = folderText;
        panel.m_todo = todoText;
        panel.m_widened = new[] { card, what, where, folder, todo }.Select(n => n.GetComponent<RectTransform>()!).ToArray();
        return panel;
    }

    /// <summary>
    /// The settings screen (see <see cref="SettingsMenu"/>): a cover, a heading, a row per setting,
    /// a defaults row, a back row and a note line, on a canvas above the pause screen. Its rows are
    /// laid out when it opens and again when the window changes shape.
    /// </summary>
    public static SettingsMenu BuildSettings(World world)
    {
        var holder = world.CreateNode("Settings");
        var root = CanvasRoot(world, "SettingsCanvas", SETTINGS_SORT_ORDER, holder);
        var dim = Rect(world, "Dim", root);
        dim.GetComponent<RectTransform>()!.Stretch();
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0.08f, 0.05f, 0.12f, 0.92f);
        // The cover takes every tap and stops Enter from pressing a main button under it; a click
        // on it, beside the rows, goes back as Esc does.
        dimImage.RaycastTarget = true;
        var safe = SafeArea(world, root);
        var menu = holder.AddComponent<SettingsMenu>();
        var outside = dim.AddComponent<Button>();
        outside.TargetGraphic = dimImage;
        outside.PressedTint = Color.White;
        outside.OnClick.Subscribe(menu.ClickOutside);
        menu.m_overlay = root;
        menu.m_panel = safe;

        var heading = Rect(world, "Heading", safe, new Vector2(0.5f, 0.5f), new Vector2(1000f, 110f));
        menu.m_heading = AddText(heading, SettingsMenu.HEADING, 96f, Color.White, UiArt.Palette.Plum);
        var note = Rect(world, "Note", safe, new Vector2(0.5f, 0.5f), new Vector2(1000f, 120f));
        menu.m_note = AddText(note, "", 36f, UiArt.Palette.Lemon, UiArt.Palette.Plum);

        foreach (var action in Enum.GetValues<GameAction>()) AddSettingsRow(world, safe, menu, SettingsMenu.RowKind.Action, action);
        foreach (var kind in new[]
        {
            SettingsMenu.RowKind.SteerMode, SettingsMenu.RowKind.Sensitivity, SettingsMenu.RowKind.DeadZone,
            SettingsMenu.RowKind.Effects, SettingsMenu.RowKind.Music, SettingsMenu.RowKind.UiScale,
            SettingsMenu.RowKind.HighContrast, SettingsMenu.RowKind.ReducedMotion, SettingsMenu.RowKind.GameSpeed,
            SettingsMenu.RowKind.Defaults, SettingsMenu.RowKind.Back,
        })
            AddSettingsRow(world, safe, menu, kind, default);
        return menu;
    }

    private static void AddSettingsRow(World world, Node parent, SettingsMenu menu, SettingsMenu.RowKind kind, GameAction action)
    {
        var row = new SettingsMenu.Row { Kind = kind, Action = action };
        var node = Rect(world, "Row" + kind + (kind == SettingsMenu.RowKind.Action ? action.ToString() : ""), parent,
            new Vector2(0.5f, 0.5f), new Vector2(SettingsMenu.ROW_WIDTH, SettingsMenu.ROW_HEIGHT));
        row.Node = node;
        var back = AddSliced(node, UiArt.Pill, UiArt.PILL_BORDER, UiArt.Palette.Navy, raycast: true);
        row.Back = back;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.Subscribe(() => menu.Click(row));

        var label = Rect(world, "Label", node);
        var lrt = label.GetComponent<RectTransform>()!;
        lrt.Stretch();
        lrt.AnchorMax = new Vector2(0.5f, 1f);
        lrt.AnchoredPosition = new Vector2(30f, 0f);
        row.Label = AddText(label, SettingsMenu.LabelOf(row), SettingsMenu.FONT_SIZE, Color.White, UiArt.Palette.Plum);
        row.Label.Alignment = TextAnchor.MiddleLeft;

        bool arrows = kind is not (SettingsMenu.RowKind.Action or SettingsMenu.RowKind.Defaults or SettingsMenu.RowKind.Back);
        var value = Rect(world, "Value", node);
        var vrt = value.GetComponent<RectTransform>()!;
        vrt.Stretch();
        vrt.AnchorMin = new Vector2(0.5f, 0f);
        vrt.AnchorMax = new Vector2(arrows ? 0.88f : 0.97f, 1f);
        row.Value = AddText(value, "", SettingsMenu.FONT_SIZE, UiArt.Palette.Lemon, UiArt.Palette.Plum);
        row.Value.Alignment = arrows ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight;
        if (arrows)
        {
            row.Less = SettingsArrow(world, node, "Less", "<", new Vector2(0.54f, 0.5f));
            row.Less.OnClick.Subscribe(() => menu.ClickArrow(row, -1));
            row.More = SettingsArrow(world, node, "More", ">", new Vector2(0.93f, 0.5f));
            row.More.OnClick.Subscribe(() => menu.ClickArrow(row, 1));
        }
        menu.m_rows.Add(row);
    }

    private static Button SettingsArrow(World world, Node row, string name, string label, Vector2 anchor)
    {
        var node = Rect(world, name, row, anchor, new Vector2(SettingsMenu.ROW_HEIGHT, SettingsMenu.ROW_HEIGHT));
        var image = AddSliced(node, UiArt.Pill, UiArt.PILL_BORDER, UiArt.Palette.Lavender, raycast: true);
        var text = Rect(world, "Label", node);
        text.GetComponent<RectTransform>()!.Stretch();
        AddText(text, label, SettingsMenu.FONT_SIZE, Color.White, UiArt.Palette.Navy);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>The title overlay: the game's name, a steering hint and a large START button, in one canvas group.</summary>
    public static TitleUI BuildTitle(World world, Node? parent = null)
    {
        var root = CanvasRoot(world, "TitleCanvas", TITLE_SORT_ORDER, parent, out var safe);
        var groupNode = Rect(world, "StartGroup", safe);
        groupNode.GetComponent<RectTransform>()!.Stretch();
        var group = groupNode.AddComponent<CanvasGroup>();
        // The logo's outlines, the hint's and the buttons' labels fade out as one picture.
        group.FadeAsOneLayer = true;

        // The game's name is a picture, not text to read: a larger text size leaves it as it is.
        var logoSize = new Vector2(960f, 320f);
        var logo = Rect(world, "Logo", groupNode, new Vector2(0.5f, 0.74f), logoSize);
        AddImage(logo, UiArt.Logo, raycast: false);
        var logoFit = logo.AddComponent<FitWidth>();
        logoFit.m_size = logoSize;
        logoFit.m_keepScreenSize = true;

        var hintSize = new Vector2(1000f, 180f);
        var hint = Rect(world, "Hint", groupNode, new Vector2(0.5f, 0.6f), hintSize);
        var hintText = AddText(hint, ControlPrompts.POINTER_HINT, 60f, Color.White, UiArt.Palette.Plum);
        hintText.Wrap = true;
        hint.AddComponent<FitWidth>().m_size = hintSize;

        // START and SETTINGS side by side under her feet, each held a fixed height above the safe
        // area's bottom (not a fraction of it), so an inset lifts them only by the inset and they
        // stay clear of her (her feet at 0.24 of the height). The settings key (O) and the pad's
        // Back open the settings too.
        var settings = MakeButton(world, groupNode, "SettingsButton", "SETTINGS", UiArt.Palette.Lavender, UiArt.Palette.Navy, new Vector2(0.5f, 0f));
        PlaceOnBottomRow(settings, SETTINGS_SIZE, -(START_SIZE.X + BUTTON_GAP) / 2f);
        settings.Node.GetComponentInChildren<Text>()!.FontSize = 48f;
        settings.OnClick.Subscribe(() => SettingsMenu.Of(world)?.Open());

        var button = MakeButton(world, groupNode, "StartButton", "START", UiArt.Palette.Pink, UiArt.Palette.DeepPink, new Vector2(0.5f, 0f));
        PlaceOnBottomRow(button, START_SIZE, (SETTINGS_SIZE.X + BUTTON_GAP) / 2f);
        button.Node.AddComponent<UiPulse>();
        button.IsDefault = true;
        // At the largest text sizes a portrait window is narrower than START: it narrows, its label stays.
        button.Node.AddComponent<FitWidth>().m_size = START_SIZE;
        settings.Node.AddComponent<FitWidth>().m_size = SETTINGS_SIZE;
        var row = groupNode.AddComponent<ButtonRow>();
        row.m_first = button.Node.GetComponent<RectTransform>();
        row.m_second = settings.Node.GetComponent<RectTransform>();
        row.m_gap = BUTTON_GAP;
        row.m_middle = TITLE_ROW_MIDDLE;

        var prompts = root.AddComponent<ControlPrompts>();
        prompts.m_hint = hintText;
        prompts.m_startLabel = button.Node.GetComponentInChildren<Text>();

        var title = root.AddComponent<TitleUI>();
        title.m_startButton = button;
        title.m_buttonCanvasGroup = group;
        title.m_isStartFade = true;
        return title;
    }

    /// <summary>
    /// The result screen: a full-window backdrop, the clear and lose pictures and the Next and
    /// Retry buttons (hidden until an act shows them). The clear act plays the given particle
    /// effects (for example those of <see cref="BuildCelebrationParticles"/>).
    /// </summary>
    public static ResultUI BuildResult(World world, ParticleSystem[]? clearParticles = null, Node? parent = null)
    {
        var root = CanvasRoot(world, "ResultCanvas", RESULT_SORT_ORDER, parent);
        var backNode = Rect(world, "Back", root);
        backNode.GetComponent<RectTransform>()!.Stretch();
        var safe = SafeArea(world, root);
        var back = backNode.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0f);
        back.RaycastTarget = false;

        var clearNode = Rect(world, "ClearImage", safe, new Vector2(0.5f, 0.62f), new Vector2(960f, 360f));
        var clear = AddImage(clearNode, UiArt.ClearPicture, raycast: false);
        clear.Color = new Color(1f, 1f, 1f, 0f);
        clearNode.LocalScale = Vector3.Zero;

        // High on the screen: the failure view frames the crying girl below it, above Retry.
        var loseNode = Rect(world, "LoseImage", safe, new Vector2(0.5f, 0.76f), new Vector2(760f, 411f));
        var lose = AddImage(loseNode, UiArt.LosePicture, raycast: false);
        lose.Color = new Color(1f, 1f, 1f, 0f);

        var next = MakeButton(world, safe, "NextButton", "NEXT", UiArt.Palette.Mint, UiArt.Palette.DeepMint, new Vector2(0.5f, 0.24f));
        next.Node.AddComponent<UiPulse>();
        next.IsDefault = true;
        next.Node.SetActive(false);
        var retry = MakeButton(world, safe, "RetryButton", "RETRY", UiArt.Palette.Coral, UiArt.Palette.DeepCoral, new Vector2(0.5f, 0.24f));
        retry.Node.AddComponent<UiPulse>();
        retry.IsDefault = true;
        retry.Node.SetActive(false);

        var result = root.AddComponent<ResultUI>();
        result.m_clearImage = clear;
        result.m_loseImage = lose;
        result.m_back = back;
        result.m_nextButton = next;
        result.m_retryButton = retry;
        result.m_clearParticle = clearParticles ?? Array.Empty<ParticleSystem>();
        return result;
    }

    /// <summary>
    /// Two celebration effects placed left and right in front of a node (the camera, so they
    /// burst on screen wherever the camera stands); hand them to <see cref="BuildResult"/>.
    /// </summary>
    public static ParticleSystem[] BuildCelebrationParticles(World world, Node inFrontOf)
    {
        // Low in the corners, tilted towards the middle, so the paper rains over the clear picture.
        var left = world.CreateNode("CelebrationL", inFrontOf);
        left.LocalPosition = new Vector3(-1.5f, -1.6f, 5f);
        left.LocalRotation = MathEx.Euler(0f, 0f, -18f);
        var right = world.CreateNode("CelebrationR", inFrontOf);
        right.LocalPosition = new Vector3(1.5f, -1.6f, 5f);
        right.LocalRotation = MathEx.Euler(0f, 0f, 18f);
        var l = left.AddComponent<ParticleSystem>();
        ParticleLooks.Celebration(l, Color.FromBytes(255, 130, 180), Color.FromBytes(255, 226, 110));
        var r = right.AddComponent<ParticleSystem>();
        ParticleLooks.Celebration(r, Color.FromBytes(120, 200, 255), Color.FromBytes(150, 236, 190));
        return new[] { l, r };
    }

    /// <summary>The stage number in a capsule at the top of the screen.</summary>
    public static StageLabel BuildStageLabel(World world, int stage = 1, Node? parent = null)
    {
        var root = CanvasRoot(world, "HudCanvas", HUD_SORT_ORDER, parent, out var safe);
        var groupNode = Rect(world, "StageGroup", safe);
        groupNode.GetComponent<RectTransform>()!.Stretch();
        var group = groupNode.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var pill = Rect(world, "StagePill", groupNode);
        pill.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(460f, 124f), new Vector2(0f, -40f));
        var pillImage = AddImage(pill, UiArt.Pill, raycast: false);
        pillImage.Type = ImageType.Sliced;
        pillImage.SliceBorder = UiArt.PILL_BORDER;
        // Opaque: with a top inset the label sits over the gate signs, which must not show through.
        pillImage.Color = Color.White;
        pillImage.IsPlate = true;

        var textNode = Rect(world, "StageText", pill);
        textNode.GetComponent<RectTransform>()!.Stretch();
        var text = AddText(textNode, "", 68f, UiArt.Palette.DeepPink, Color.Clear);

        var label = root.AddComponent<StageLabel>();
        label.m_text = text;
        label.m_group = group;
        label.SetStage(stage);
        return label;
    }

    public static readonly Vector2 PROGRESS_BAR_SIZE = new(560f, 18f);
    /// <summary>The bar's centre below the top of the safe area (under the stage label).</summary>
    public const float PROGRESS_BAR_Y = -196f;
    /// <summary>Width of the dark rim round the progress track.</summary>
    public const float PROGRESS_RIM = 6f;

    /// <summary>
    /// The course progress bar, a thin capsule under the stage label (see <see cref="CourseProgressBar"/>),
    /// on the stage label's canvas.
    /// </summary>
    public static CourseProgressBar BuildProgressBar(World world, StageLabel label, GameMain main, Stage stage, Player player)
    {
        var safe = label.Node.Find("SafeArea") ?? label.Node;
        var groupNode = Rect(world, "ProgressGroup", safe);
        groupNode.GetComponent<RectTransform>()!.Stretch();
        var group = groupNode.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        // A dark rim under the track: the bar reads over the trees, the sky and the goal banner alike.
        var backing = Rect(world, "ProgressBacking", groupNode);
        backing.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), PROGRESS_BAR_SIZE + new Vector2(PROGRESS_RIM * 2f, PROGRESS_RIM * 2f), new Vector2(0f, PROGRESS_BAR_Y));
        backing.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Capsule(backing, UiArt.Palette.Plum.WithAlpha(0.7f)).IsPlate = true;

        var track = Rect(world, "ProgressTrack", groupNode);
        track.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), PROGRESS_BAR_SIZE, new Vector2(0f, PROGRESS_BAR_Y));
        track.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Capsule(track, new Color(1f, 1f, 1f, 0.95f)).IsPlate = true;

        var fill = Rect(world, "ProgressFill", track);
        var fillRt = fill.GetComponent<RectTransform>()!;
        fillRt.Stretch();
        fillRt.AnchorMax = new Vector2(0f, 1f);
        Capsule(fill, UiArt.Palette.Pink);

        var ticks = Rect(world, "ProgressTicks", track);
        ticks.GetComponent<RectTransform>()!.Stretch();

        var marker = Rect(world, "ProgressMarker", track);
        var markerRt = marker.GetComponent<RectTransform>()!;
        markerRt.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f), Vector2.Zero);
        markerRt.Pivot = new Vector2(0.5f, 0.5f);
        Capsule(marker, UiArt.Palette.DeepPink);

        var bar = groupNode.AddComponent<CourseProgressBar>();
        bar.m_main = main;
        bar.m_stage = stage;
        bar.m_player = player;
        bar.m_group = group;
        bar.m_fill = fillRt;
        bar.m_tickLayer = ticks.GetComponent<RectTransform>();
        bar.m_marker = markerRt;
        bar.m_tickColor = UiArt.Palette.Plum.WithAlpha(0.8f);
        return bar;
    }

    /// <summary>A rounded capsule (a circle when square) of one colour.</summary>
    private static Image Capsule(Node node, Color color)
        => AddSliced(node, UiArt.Pill, UiArt.PILL_BORDER, color, raycast: false);

    // ---- pieces ----

    /// <summary>A canvas root filling the window, with a safe-area panel under it.</summary>
    internal static Node CanvasRoot(World world, string name, int sortOrder, Node? parent, out Node safe)
    {
        var root = CanvasRoot(world, name, sortOrder, parent);
        safe = SafeArea(world, root);
        return root;
    }

    internal static Node CanvasRoot(World world, string name, int sortOrder, Node? parent)
    {
        var root = world.CreateNode(name, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Fit = CanvasFit.Expand;
        return root;
    }

    /// <summary>A panel stretched over the window's safe area.</summary>
    internal static Node SafeArea(World world, Node parent)
    {
        var safe = Rect(world, "SafeArea", parent);
        safe.GetComponent<RectTransform>()!.Stretch();
        safe.AddComponent<PaddingSafeArea>();
        return safe;
    }

    /// <summary>A node with a rectangle (centred, 100 x 100 until placed).</summary>
    internal static Node Rect(World world, string name, Node parent)
    {
        var n = world.CreateNode(name, parent);
        n.AddComponent<RectTransform>();
        return n;
    }

    /// <summary>A node with a rectangle of a size centred on an anchor point.</summary>
    internal static Node Rect(World world, string name, Node parent, Vector2 anchor, Vector2 size)
    {
        var n = Rect(world, name, parent);
        n.GetComponent<RectTransform>()!.Place(anchor, size, Vector2.Zero);
        n.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        return n;
    }

    internal static Image AddImage(Node node, Sprite? sprite, bool raycast)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        image.PreserveAspect = sprite != null;
        return image;
    }

    /// <summary>A nine-sliced picture stretched over its node (a card, a button, a pill), tinted.</summary>
    internal static Image AddSliced(Node node, Sprite sprite, float border, Color color, bool raycast)
    {
        var image = AddImage(node, sprite, raycast);
        image.PreserveAspect = false;
        image.Type = ImageType.Sliced;
        image.SliceBorder = border;
        image.Color = color;
        return image;
    }

    internal static Text AddText(Node node, string value, float size, Color color, Color outline)
    {
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.OutlineColor = outline;
        text.OutlineWidth = size * 0.07f;
        return text;
    }

    /// <summary>Puts a title button on the row above the safe area's bottom, its middle this far right of the row's middle.</summary>
    private static void PlaceOnBottomRow(Button button, Vector2 size, float rightOfMiddle)
    {
        var rt = button.Node.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(rightOfMiddle, TITLE_ROW_MIDDLE);
    }

    /// <summary>A rounded button of the given colour with a white label.</summary>
    internal static Button MakeButton(World world, Node parent, string name, string label, Color color, Color deep, Vector2 anchor)
    {
        var node = Rect(world, name, parent, anchor, BUTTON_SIZE);
        var image = AddSliced(node, UiArt.Button, UiArt.BUTTON_BORDER, color, raycast: true);
        var textNode = Rect(world, "Label", node);
        var rt = textNode.GetComponent<RectTransform>()!;
        rt.Stretch();
        rt.AnchoredPosition = new Vector2(0f, 6f); // sit on the face, above the shaded rim
        AddText(textNode, label, BUTTON_FONT_SIZE, Color.White, deep);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
