using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// The widget kit's part of the frame: pointer delivery once input is sampled; the layout pass after the late
/// updates (UI roots scale to the screen, widgets find their panels, panels their clip rectangles, stretches
/// and then anchors apply, parents first, labels measure changed text); and the 2D draw list (a widget makes its quads again when it is first drawn
/// after a change), widgets in panel depth then widget depth then order of addition (those of overlay panels in front of the
/// canvases and touch controls), then the GUI pass's texts on top.
/// Orders are sorted again only when a depth, an anchor, a panel or a parent changed or a widget joined that stays; a
/// widget that leaves empties its place, and the others keep theirs.
/// Widgets and panels are kept in <see cref="EnabledList{T}"/>s, so a window of n widgets is taken down in n steps.
/// Its state belongs to the world (<see cref="HelmWorld.widgets"/>): a new world starts the kit afresh.
/// </summary>
internal sealed class WidgetSystem
{
    private readonly EnabledList<Widget> widgets = new();
    private readonly List<Widget> drawOrder = new();
    private readonly List<Widget> anchored = new();
    private readonly EnabledList<WidgetPanel> panelList = new();
    private readonly List<WidgetRoot> roots = new();
    private readonly List<Stretch> stretches = new();
    private readonly TextLayout guiLayout = new() { markup = false };
    private bool orderDirty;

    // Raised at each sort of the draw order (the widgets in it carry it) and at each drawing (the slots written carry it).
    private int orderStamp;

    /// <summary>Counts the layouts, drawings and resets: only these make quads, sort the order or empty the changed list.</summary>
    internal int passes;
    private int drawStamp;
    private SortEntry[] sortKeys = [];

    // Raised at each search of the widgets' panels; a widget carries the one that found its panel.
    private int panelSearch;

    // The commands of the widgets at each place of the draw order, filled in memory order and read in draw order;
    // and the draw call each place was drawn in as of the drawing that ended last (-1: no command).
    private WidgetCommand[] commandSlots = [];
    private int[] drawCalls = [];

    // What the last drawing was made with: a drawing made with the same draws an unchanged widget as that one did.
    private DrawnFrame lastFrame;

    // The slots stamped at or after this drawing hold the commands of the last drawing: the drawing that walked every
    // widget last. The drawings after it that visited only the changed widgets wrote or emptied the slots of those.
    private int validFrom;

    // The order the last finished drawing was made in: a widget given a command in it has its draw call in the table.
    private int finishedOrder;

    // The widgets changed since the last drawing, each listed once (Widget.ReportChange).
    private readonly List<Widget> changed = new();

    /// <summary>The widgets changed since the last drawing, in the order they were listed.</summary>
    internal IReadOnlyList<Widget> changedWidgets => changed;

    // Raised when a material or atlas that widgets draw from changes its texture or shader; and its value at the last drawing.
    private int drawSourcesVersion;
    private int drawnSourcesVersion;

    // What the last layout pass found: the atlas's generation and each panel's hierarchy stamp (in panel order).
    private bool laidOut;
    private int laidOutGeneration;
    private long[] laidOutStamps = [];

    // Whether a panel or the parent of an object made before the last search changed since the panels were last found:
    // every widget's panel is found again. Otherwise only the widgets enabled since are searched.
    private bool panelsStale;
    private int nextPanelSequence;

    // The widgets enabled since the last layout: one that is still enabled and not going at the next layout sorts the
    // orders again; one going before it was ever ordered changes nothing.
    private readonly List<Widget> added = new();

    // How many of them were queued for destroy since (each widget enabled since carries a mark until it is counted,
    // disabled or taken): a layout that finds all of them going passes over the list without reading them.
    private int addedGoing;

    // The places of the draw order left by widgets disabled since the last sort, to be emptied before the next pass
    // reads the order (the rest keep their places and their order), how many places are empty, and the kept vertices
    // the left widgets' quads held in the last drawing, which it counted as drawn.
    private readonly List<int> leftPlaces = new();
    private int emptyPlaces;
    private int leftKeptVertices;

    // The number given to each widget as it is first enabled: orders made of widgets keep the order of addition.
    private int nextWidgetSequence;

    /// <summary>The enabled toggles, which a toggle of a group turns off when it turns on.</summary>
    internal readonly List<Toggle> toggles = new();

    /// <summary>The transform (by instance number) below which every widget was last marked as changed, and the stamp taken then.</summary>
    internal int invalidatedTop;
    internal long invalidatedAt = long.MinValue;

    public int widgetCount => widgets.Count;

    public int NextWidgetSequence() => ++nextWidgetSequence;

    public int NextPanelSequence() => ++nextPanelSequence;

    public void MarkOrderChanged() => orderDirty = true;

    /// <summary>
    /// A widget's depth or anchors changed: the orders are sorted again if it is in them. One not in them (not enabled,
    /// or enabled since the last sort) takes its place when it is next sorted in.
    /// </summary>
    public void MarkOrderChanged(Widget widget)
    {
        if (IsInOrder(widget))
        {
            orderDirty = true;
        }
    }

    /// <summary>Whether the widget is in the draw order's last sort (so enabled since before it, and not disabled since).</summary>
    public bool IsInOrder(Widget widget) => widget.orderStamp == orderStamp;

    /// <summary>Lists a widget that changed what it draws or how it lays out (see <see cref="Widget.ReportChange"/>).</summary>
    public void MarkChanged(Widget widget)
    {
        widget.changeListed = true;
        changed.Add(widget);
    }

    /// <summary>A material's or an atlas's texture or shader changed: the next drawing reads every widget's again.</summary>
    public void MarkDrawSourcesChanged() => drawSourcesVersion++;

    /// <summary>
    /// An object's parent changed: which panel each widget is drawn in is found again at the next layout, unless the
    /// object is being destroyed (its widgets leave) or its subtree was made since the last layout (its widgets are
    /// all searched as enabled since).
    /// </summary>
    public void MarkHierarchyChanged(Transform moved)
    {
        if (!moved.subtreeMadeSinceRead && !moved.sceneObject.destroying)
        {
            panelsStale = true;
        }
    }

    public void Add(Widget widget)
    {
        widgets.Add(widget);
        added.Add(widget);
        widget.addedUncounted = true;
    }

    /// <summary>
    /// A scene object or a component was queued for destroy (the caller has it at hand): the widgets on it that were
    /// enabled since the last layout are counted as going, so that layout need not read them to know.
    /// </summary>
    public void MarkQueuedForDestroy(HelmObject target)
    {
        switch (target)
        {
            case Widget widget:
                CountGoing(widget);
                break;
            case SceneObject sceneObject:
                // The transform comes first and is no widget: its own line is not read.
                var components = sceneObject.components.AsSpan();
                for (var i = 1; i < components.Length; i++)
                {
                    if (components[i] is Widget widget)
                    {
                        CountGoing(widget);
                    }
                }

                break;
        }
    }

    // Counted once whatever the number of times it is queued (an object and its widget, an object destroyed twice).
    private void CountGoing(Widget widget)
    {
        if (widget.addedUncounted)
        {
            widget.addedUncounted = false;
            addedGoing++;
        }
    }

    public void Remove(Widget widget)
    {
        widgets.Remove(widget);
        if (widget.orderStamp == orderStamp)
        {
            // Its place is emptied before the order is next read; the others keep theirs.
            leftPlaces.Add(widget.drawIndex);
        }

        widget.orderStamp = -1;
    }

    public void Add(WidgetPanel panel)
    {
        panelList.Add(panel);
        orderDirty = true;
        panelsStale = true;
    }

    public void Remove(WidgetPanel panel)
    {
        panelList.Remove(panel);
        orderDirty = true;
        panelsStale = true;
    }

    public void Add(WidgetRoot root) => roots.Add(root);

    public void Remove(WidgetRoot root) => roots.Remove(root);

    public void Add(Stretch stretch) => stretches.Add(stretch);

    public void Remove(Stretch stretch) => stretches.Remove(stretch);

    /// <summary>
    /// Lays the widgets out. When no panel, order, pose or glyph atlas changed since the last layout, only the widgets
    /// listed as changed are visited; any other widget would find its layout as it left it.
    /// </summary>
    public void Layout()
    {
        passes++;
        var panels = panelList.Items;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].UpdateScale();
        }

        Transform.MarkPosesRead();
        widgets.CloseHolesIfMost();
        EmptyLeftPlaces();
        var everyWidget = panelsStale;
        if (panelsStale)
        {
            panelsStale = false;
            FindPanels(panels);
        }

        TakeAdded(!everyWidget);

        // Places left empty are closed by sorting again once they outnumber the rest.
        if (emptyPlaces > drawOrder.Count - emptyPlaces)
        {
            orderDirty = true;
        }

        everyWidget |= orderDirty;
        if (orderDirty)
        {
            Reorder();
        }

        UpdateClips();
        for (var i = 0; i < stretches.Count; i++)
        {
            stretches[i].Apply();
        }

        for (var i = 0; i < anchored.Count; i++)
        {
            WidgetAnchors.Apply(anchored[i]);
        }

        everyWidget |= !LaidOutAsLast(panels) || orderDirty;
        if (everyWidget)
        {
            LayOutEvery();
        }
        else
        {
            for (var i = 0; i < changed.Count; i++)
            {
                FetchChangedAhead(i);
                if (changed[i].orderStamp == orderStamp)
                {
                    changed[i].UpdateLayout();
                }
            }
        }

        if (Fonts.atlas.generation != laidOutGeneration)
        {
            // The atlas grew or was emptied by a text laid out in this pass: texts laid out before take their glyphs again.
            laidOutGeneration = Fonts.atlas.generation;
            LayOutEvery();
        }
    }

    /// <summary>
    /// Orders a sort for each widget enabled since the last layout that is still enabled and not going, and finds its
    /// panel when the panels were not all found again.
    /// </summary>
    private void TakeAdded(bool search)
    {
        var allGoing = addedGoing == added.Count;
        addedGoing = 0;
        if (allGoing)
        {
            // Every entry was counted: none is left marked.
            added.Clear();
            return;
        }

        if (search)
        {
            panelSearch++;
        }

        for (var i = 0; i < added.Count; i++)
        {
            var widget = added[i];
            widget.addedUncounted = false;
            if (((IListed)widget).listIndex < 0 || Going(widget))
            {
                continue;
            }

            orderDirty = true;
            if (search)
            {
                FindPanelOf(widget);
            }
        }

        added.Clear();
    }

    /// <summary>Empties the places of the draw order that widgets left, and counts what the last drawing kept of theirs.</summary>
    private void EmptyLeftPlaces()
    {
        if (leftPlaces.Count == 0)
        {
            return;
        }

        if (orderDirty)
        {
            // The order is sorted afresh before it is read again, and the drawing made before that walks every widget.
            leftPlaces.Clear();
            return;
        }

        for (var i = 0; i < leftPlaces.Count; i++)
        {
            var place = leftPlaces[i];
            ref var slot = ref commandSlots[place];
            if (slot.stamp >= validFrom && slot.vertexCount > 0)
            {
                leftKeptVertices += slot.widget.keptQuads.capacity;
            }

            slot = default;
            drawOrder[place] = null!;
            emptyPlaces++;
        }

        leftPlaces.Clear();
        if (anchored.Count > 0)
        {
            DropUnordered(anchored);
        }
    }

    /// <summary>Drops from the list, keeping the order of the rest, the widgets that are not in the current order.</summary>
    private void DropUnordered(List<Widget> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].orderStamp == orderStamp)
            {
                list[kept++] = list[i];
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void LayOutEvery()
    {
        var live = widgets.Live;
        for (var i = 0; i < live.Count; i++)
        {
            live[i]?.UpdateLayout();
        }
    }

    /// <summary>Whether the glyph atlas and every panel's hierarchy stamp are as the last layout found them; takes them for the next.</summary>
    private bool LaidOutAsLast(List<WidgetPanel> panels)
    {
        var generation = Fonts.atlas.generation;
        var same = laidOut && generation == laidOutGeneration && laidOutStamps.Length == panels.Count;
        if (laidOutStamps.Length != panels.Count)
        {
            laidOutStamps = new long[panels.Count];
        }

        for (var i = 0; i < panels.Count; i++)
        {
            var stamp = panels[i].transform.hierarchyPoseStamp;
            same &= laidOutStamps[i] == stamp;
            laidOutStamps[i] = stamp;
        }

        laidOut = true;
        laidOutGeneration = generation;
        return same;
    }

    /// <summary>Takes every panel's clip rectangle from where it is now, parents first (the pointer is tested against these).</summary>
    public void UpdateClips()
    {
        var panels = panelList.Items;
        for (var i = 0; i < panels.Count; i++)
        {
            panels[i].UpdateClip();
        }
    }

    /// <summary>
    /// Fills the frame's draw list: the immediate-mode quads and blits under everything, then the widgets, the
    /// canvases, the touch controls, the widgets of overlay panels, and the texts and controls of the GUI passes in
    /// front of them all.
    /// </summary>
    public void Draw(FrameData frame)
    {
        passes++;
        var list = frame.drawList2D;
        list.Clear();
        float screenHeight = frame.screenHeight;

        // The widgets' quads go first: they sit in the list's kept vertices, ahead of the frame's others.
        PlaceQuads(list, frame.screenWidth, screenHeight);
        HelmWorld.Current.immediate.Draw(list, screenHeight);
        var panels = panelList.Items;
        for (var i = 0; i < panels.Count; i++)
        {
            panels[i].drawClip = -1;
        }

        var slots = commandSlots.AsSpan(0, drawOrder.Count);
        for (var i = 0; i < slots.Length; i++)
        {
            ref readonly var slot = ref slots[i];
            if (slot.stamp < validFrom)
            {
                continue;
            }

            var panel = slot.panel;
            var clip = -1;
            if (panel.hasClip)
            {
                if (panel.drawClip < 0)
                {
                    var world = panel.worldClip;
                    panel.drawClip = list.AddClip(new Rect(world.x, screenHeight - world.yMax, world.width, world.height), panel.clipSoftness);
                }

                clip = panel.drawClip;
            }

            list.AddCommand(slot.kind, slot.texture, panel.depth, slot.depth, clip, slot.widget, slot.shader, slot.text, slot.fontSize, panel.inOverlay, slot.firstVertex, slot.vertexCount, i);
        }

        HelmWorld.Current.canvases.Draw(list, screenHeight);
        HelmWorld.Current.touchControls.Draw(list, screenHeight);
        var texts = frame.texts;
        for (var i = 0; i < texts.Count; i++)
        {
            EmitGuiText(list, texts[i]);
        }

        HelmWorld.Current.gui.draws.Emit(list);

        list.Finish();
        var batches = list.batches;
        var commands = list.commandSpan;
        drawCalls.AsSpan(0, drawOrder.Count).Fill(-1);
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            for (var c = batch.firstCommand; c < batch.firstCommand + batch.commandCount; c++)
            {
                var slot = commands[c].widgetSlot;
                if (slot >= 0)
                {
                    drawCalls[slot] = b;
                }
            }
        }

        finishedOrder = orderStamp;

        // The next layout sorts the orders again: widgets that left since this sort are held no longer than this frame.
        if (orderDirty)
        {
            Array.Clear(commandSlots, 0, drawOrder.Count);
            drawOrder.Clear();
            anchored.Clear();
        }
    }

    /// <summary>
    /// The pose stamp of the widget's hierarchy, read at its panel (which is the widget's object or above it, so under
    /// the same root); 0 while panels are to be found again, when the panel may be of another hierarchy.
    /// </summary>
    public long HierarchyStampOf(Widget widget) =>
        !panelsStale && widget.panel is { } panel ? panel.transform.hierarchyPoseStamp : 0L;

    /// <summary>The batch the widget was drawn in by the last drawing; -1 when that drawing gave it no command.</summary>
    public int DrawCallOf(Widget widget) =>
        widget.drawnOrder == finishedOrder && finishedOrder != 0 ? drawCalls[widget.drawnIndex] : -1;

    /// <summary>Gives every panel its parent panel and every widget the panel it is drawn in.</summary>
    private void FindPanels(List<WidgetPanel> panels)
    {
        panelSearch++;
        for (var i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            var parent = FindPanel(panel.transform.parent);
            if (!ReferenceEquals(parent, panel.parentPanel))
            {
                panel.parentPanel = parent;
                orderDirty = true;
            }
        }

        var all = widgets.Items;
        for (var i = 0; i < all.Count; i++)
        {
            if (!Going(all[i]))
            {
                FindPanelOf(all[i]);
            }
        }
    }

    /// <summary>Gives the widget the panel it is drawn in (one is added to the top of its hierarchy when there is none).</summary>
    private void FindPanelOf(Widget widget)
    {
        var panel = FindPanel(widget.transform) ?? widget.transform.root.sceneObject.AddComponent<WidgetPanel>();
        if (!ReferenceEquals(panel, widget.panel))
        {
            widget.panel = panel;
            orderDirty = true;
        }

        widget.panelSearch = panelSearch;
    }

    /// <summary>
    /// Whether the widget (or its object) is queued to be destroyed at the end of this frame, before the drawing: the
    /// layout gives it no panel and no place in the orders, so a window built and closed in one frame costs no sort.
    /// </summary>
    private static bool Going(Widget widget) => widget.destroyQueued || widget.sceneObject.destroyQueued;

    private WidgetPanel? FindPanel(Transform? from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is WidgetPanel { isActiveAndEnabled: true } panel)
                {
                    return panel;
                }

                // A widget here whose panel this search found already knows the answer from here up: the widgets of a
                // window find theirs in a step or two instead of each walking to the top.
                if (components[c] is Widget { panel: { } found } widget && widget.panelSearch == panelSearch)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private void Reorder()
    {
        orderDirty = false;
        leftPlaces.Clear();
        emptyPlaces = 0;
        leftKeptVertices = 0;
        drawOrder.Clear();
        var all = widgets.Items;
        orderStamp++;
        for (var i = 0; i < all.Count; i++)
        {
            if (!Going(all[i]))
            {
                drawOrder.Add(all[i]);
                all[i].orderStamp = orderStamp;
            }
        }

        SortByKeys(drawOrder, static widget => new SortKey(widget.panel?.depth ?? 0, widget.panel?.sequence ?? 0, widget.depth, widget.sequence));
        if (commandSlots.Length < drawOrder.Count)
        {
            var size = Math.Max(drawOrder.Count, commandSlots.Length * 2);
            commandSlots = new WidgetCommand[size];

            // Until the next drawing, the draw calls are read at the places of the last one.
            Array.Resize(ref drawCalls, size);
        }
        else
        {
            // The places were the old order's: what they held is of no use, and must not keep destroyed widgets alive.
            Array.Clear(commandSlots);
        }

        for (var i = 0; i < drawOrder.Count; i++)
        {
            drawOrder[i].drawIndex = i;
        }

        var panels = panelList.Items;
        for (var i = 0; i < panels.Count; i++)
        {
            panels[i].hierarchyDepth = HierarchyDepth(panels[i].transform);
        }

        panelList.Sort(ByHierarchyDepth.Panels);
        anchored.Clear();
        for (var i = 0; i < drawOrder.Count; i++)
        {
            if (drawOrder[i].isAnchored)
            {
                anchored.Add(drawOrder[i]);
            }
        }

        SortByKeys(anchored, static widget => new SortKey(HierarchyDepth(widget.transform), widget.sequence, 0, 0));
    }

    /// <summary>
    /// Sorts the widgets by keys read from each once, in one pass, so the sort itself compares keys in one array
    /// instead of reading two widgets (and their panels or parents) scattered in memory at every comparison. Every
    /// key ends in a sequence no two widgets share, so the order is the same whatever the sort's algorithm.
    /// </summary>
    private void SortByKeys(List<Widget> list, Func<Widget, SortKey> keyOf)
    {
        var count = list.Count;
        if (sortKeys.Length < count)
        {
            sortKeys = new SortEntry[Math.Max(count, sortKeys.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            sortKeys[i] = new SortEntry(keyOf(list[i]), list[i]);
        }

        InPlaceSort.Sort(sortKeys.AsSpan(0, count));
        for (var i = 0; i < count; i++)
        {
            list[i] = sortKeys[i].widget;
        }

        Array.Clear(sortKeys, 0, count);
    }

    /// <summary>
    /// The first pass of drawing, over the widgets in the order they were enabled (the order they lie in memory, so
    /// the pass reads them in one sweep rather than in draw order, which jumps): each widget about to be drawn makes
    /// its quads if they changed, places them in the draw list's kept vertices unless they are there already as they
    /// would be placed now, and writes its command at its place in the draw order, for the second pass, which adds the
    /// commands in that order. A drawing made as the last one was, with every panel found as it was and no material or
    /// atlas changed, visits only the widgets listed as changed: every other command, and its quads, stays in its slot
    /// as the last drawing left it. Otherwise every widget is visited; one drawn last time whose quads did not change, in
    /// a panel whose hierarchy did not move and whose clip and alpha stayed, keeps its quads and its outcome without its
    /// pose being read.
    /// </summary>
    private void PlaceQuads(DrawList2D list, float screenWidth, float screenHeight)
    {
        Transform.MarkPosesRead();
        EmptyLeftPlaces();
        var lastValid = validFrom;
        drawStamp++;
        var frame = new DrawnFrame(list, orderStamp, list.keptPart, list.placesVertices, screenWidth, screenHeight);
        var sameFrame = frame == lastFrame && !orderDirty && !panelsStale;
        lastFrame = frame;
        var asLast = sameFrame && drawSourcesVersion == drawnSourcesVersion;
        drawnSourcesVersion = drawSourcesVersion;
        var panels = panelList.Items;
        for (var i = 0; i < panels.Count; i++)
        {
            ReadPanel(panels[i], sameFrame);
            asLast &= panels[i].drawn.unchanged;
        }

        var leftKept = leftKeptVertices;
        leftKeptVertices = 0;
        if (asLast)
        {
            // The widgets that left are not drawn again: the vertices they kept are no longer drawn from.
            list.KeepAllPlaced();
            list.ForgetPlaced(leftKept);
            for (var i = 0; i < changed.Count; i++)
            {
                FetchChangedAhead(i);
                if (i + 1 < changed.Count)
                {
                    list.FetchKept(changed[i + 1].keptQuads);
                }

                var widget = changed[i];
                if (widget.orderStamp != orderStamp)
                {
                    continue;
                }

                ref readonly var slot = ref commandSlots[widget.drawIndex];
                if (slot.stamp >= lastValid && slot.vertexCount > 0)
                {
                    list.ForgetPlaced(widget.keptQuads);
                }

                PlaceWidget(list, widget, lastValid, screenWidth, screenHeight);
            }

            ForgetChanged();
            return;
        }

        validFrom = drawStamp;
        ForgetChanged();
        var live = widgets.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var widget = live[i];
            if (widget is not null && widget.orderStamp == orderStamp)
            {
                PlaceWidget(list, widget, lastValid, screenWidth, screenHeight);
            }
        }
    }

    /// <summary>
    /// Draws one widget of the current order: writes its command to its slot (stamped with this drawing) and places
    /// its quads, or empties its slot when it is not drawn. A widget outside its panel's clip gets no command; one whose
    /// quads lie wholly off the screen gets one without quads, in its place in the order and so in the batch it would
    /// share: which widgets have a draw call, and which one, stays as if every quad were drawn.
    /// </summary>
    private void PlaceWidget(DrawList2D list, Widget widget, int lastValid, float screenWidth, float screenHeight)
    {
        ref var slot = ref commandSlots[widget.drawIndex];
        var panel = widget.panel;
        if (panel is null || !widget.isVisible)
        {
            slot.stamp = 0;
            return;
        }

        widget.Rebuild();
        if (widget.quadVertexCount == 0)
        {
            slot.stamp = 0;
            return;
        }

        if (slot.stamp >= lastValid && widget.drawnGeometryVersion == widget.geometryVersion && panel.drawn.unchanged && panel.drawn.drawing == drawStamp)
        {
            // Drawn last time, and nothing it is drawn from changed since: its quads and its place are as they were.
            WriteCommand(ref slot, widget, panel);
            if (slot.vertexCount > 0)
            {
                list.KeepPlaced(widget.keptQuads);
            }

            return;
        }

        var transform = widget.drawTransform;
        var matrix = transform.localToWorldMatrix;
        if (panel.hasClip && !Overlaps(widget.localRect, matrix, panel.worldClip))
        {
            slot.stamp = 0;
            return;
        }

        widget.drawnOrder = orderStamp;
        widget.drawnIndex = widget.drawIndex;
        widget.drawnGeometryVersion = widget.geometryVersion;
        WriteCommand(ref slot, widget, panel);
        if (!TouchesScreen(widget.quadBounds, matrix, screenWidth, screenHeight))
        {
            slot.firstVertex = 0;
            slot.vertexCount = 0;
            return;
        }

        if (widget.drawKind == DrawKind2D.TextRun)
        {
            matrix = DrawList2D.OriginOnPixel(matrix, screenHeight);
        }

        var alpha = Math.Clamp(panel.finalAlpha, 0f, 1f);
        slot.vertexCount = list.PlaceKept(ref widget.keptQuads, widget.geometry, widget.geometryVersion, matrix, transform.poseVersion, screenHeight, new Color(1f, 1f, 1f, alpha));
        slot.firstVertex = widget.keptQuads.start;
    }

    // The widgets changed since the last drawing were last laid out and drawn a frame before, and on a large screen what
    // they read is in main memory by now. While one changed widget is laid out or placed, the memory of the next ones is
    // asked for a step at a time, each step read from what the step before brought in: the widget four places ahead;
    // what the one two ahead points to, and its command slot.
    private void FetchChangedAhead(int i)
    {
        if (i + 4 < changed.Count)
        {
            CacheAhead.Fetch(changed[i + 4], Widget.FieldBytes);
        }

        if (i + 2 < changed.Count)
        {
            var soon = changed[i + 2];
            soon.FetchParts();
            CacheAhead.FetchEntry<WidgetCommand>(commandSlots, soon.drawIndex);
        }
    }

    /// <summary>Empties the list of changed widgets.</summary>
    private void ForgetChanged()
    {
        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].changeListed = false;
        }

        changed.Clear();
    }

    /// <summary>Takes what drawing reads of a panel, and whether it is as the last drawing found it.</summary>
    private void ReadPanel(WidgetPanel panel, bool sameFrame)
    {
        var now = new PanelDrawState
        {
            drawing = drawStamp,
            poseStamp = panel.transform.hierarchyPoseStamp,
            hasClip = panel.hasClip,
            clip = panel.worldClip,
            alpha = panel.finalAlpha,
        };
        var last = panel.drawn;
        now.unchanged = sameFrame && last.drawing == drawStamp - 1 && now.poseStamp == last.poseStamp && now.hasClip == last.hasClip && now.clip == last.clip && now.alpha == last.alpha;
        panel.drawn = now;
    }

    /// <summary>Writes what a widget's command takes from the widget itself.</summary>
    private void WriteCommand(ref WidgetCommand slot, Widget widget, WidgetPanel panel)
    {
        slot.stamp = drawStamp;
        slot.widget = widget;
        slot.panel = panel;
        slot.kind = widget.drawKind;
        slot.texture = widget.drawTexture ?? Texture2D.whiteTexture;
        slot.shader = widget.drawShader;
        slot.depth = widget.depth;
        if (widget is Label label)
        {
            slot.text = label.processedText;
            slot.fontSize = label.finalFontSize;
        }
        else
        {
            slot.text = null;
            slot.fontSize = 0;
        }
    }

    /// <summary>Whether a rectangle of the widget's own space, placed by <paramref name="matrix"/>, touches <paramref name="area"/> (world space).</summary>
    private static bool Overlaps(Rect r, in Matrix4x4 matrix, Rect area)
    {
        var a = MatrixMath.TransformPoint(new Vector3(r.x, r.y, 0f), matrix);
        var b = MatrixMath.TransformPoint(new Vector3(r.xMax, r.yMax, 0f), matrix);
        return MathF.Max(a.X, b.X) >= area.x && MathF.Min(a.X, b.X) <= area.xMax && MathF.Max(a.Y, b.Y) >= area.y && MathF.Min(a.Y, b.Y) <= area.yMax;
    }

    /// <summary>Whether a rectangle of the widget's own space, placed as its quads are, touches the screen (world space is screen pixels from the bottom-left).</summary>
    private static bool TouchesScreen(Rect r, in Matrix4x4 matrix, float screenWidth, float screenHeight)
    {
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = (corner & 1) == 0 ? r.x : r.xMax;
            var y = (corner & 2) == 0 ? r.y : r.yMax;
            var worldX = (x * matrix.M11) + (y * matrix.M21) + matrix.M41;
            var worldY = (x * matrix.M12) + (y * matrix.M22) + matrix.M42;
            minX = MathF.Min(minX, worldX);
            maxX = MathF.Max(maxX, worldX);
            minY = MathF.Min(minY, worldY);
            maxY = MathF.Max(maxY, worldY);
        }

        return maxX >= 0f && minX <= screenWidth && maxY >= 0f && minY <= screenHeight;
    }

    private void EmitGuiText(DrawList2D list, in TextDraw text)
    {
        if (string.IsNullOrEmpty(text.text))
        {
            return;
        }

        guiLayout.fontSize = Math.Max(1, (int)MathF.Round(text.fontSize));
        guiLayout.Layout(text.text);
        var atlas = Fonts.atlas.texture;
        list.Begin(DrawKind2D.TextRun, atlas, int.MaxValue, 0, -1, null, null, text.text, guiLayout.fontSize, overlay: true);
        Color32 color = text.color;
        var glyphs = guiLayout.glyphs;
        for (var g = 0; g < glyphs.Count; g++)
        {
            var placed = glyphs[g];
            if (placed.glyph.width == 0)
            {
                continue;
            }

            var x = MathF.Round(text.position.X) + placed.x;
            var y = MathF.Round(text.position.Y) + placed.y;
            list.AddRect(new Rect(x, y, placed.glyph.width, placed.glyph.height), GlyphUv(placed.glyph, atlas), color);
        }
    }

    /// <summary>A glyph's place in the atlas as texture coordinates from the top-left.</summary>
    internal static Rect GlyphUv(in Glyph glyph, Texture2D atlas) =>
        new(glyph.atlasX / (float)atlas.width, glyph.atlasY / (float)atlas.height, glyph.width / (float)atlas.width, glyph.height / (float)atlas.height);

    private static int HierarchyDepth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>What a drawing was made with: the list, the draw order's sort, the list's kept part, whether it placed quads, the screen.</summary>
    private readonly record struct DrawnFrame(DrawList2D? list, int order, int keptPart, bool placed, float screenWidth, float screenHeight);

    /// <summary>What the draw list's command for a widget holds, but for its clip, which is numbered in draw order.</summary>
    private struct WidgetCommand
    {
        public int stamp;
        public Widget widget;
        public WidgetPanel panel;
        public DrawKind2D kind;
        public Texture texture;
        public Shader? shader;
        public string? text;
        public int fontSize;
        public int depth;
        public int firstVertex;
        public int vertexCount;
    }

    /// <summary>Four numbers compared in turn: a widget's place in an order.</summary>
    private readonly record struct SortKey(int first, int second, int third, int fourth);

    /// <summary>
    /// A widget with its key, the key's four numbers packed two to a long in the same order (the first of each pair in
    /// the high half, the second shifted to unsigned in the low), so a comparison is at most two, made without a delegate.
    /// </summary>
    private readonly struct SortEntry(SortKey key, Widget widget) : IComparable<SortEntry>
    {
        private readonly long high = Pack(key.first, key.second);
        private readonly long low = Pack(key.third, key.fourth);

        public Widget widget { get; } = widget;

        public int CompareTo(SortEntry other)
        {
            var by = high.CompareTo(other.high);
            return by != 0 ? by : low.CompareTo(other.low);
        }

        private static long Pack(int first, int second) => ((long)first << 32) | (uint)(second ^ int.MinValue);
    }

    private sealed class ByHierarchyDepth : IComparer<WidgetPanel>
    {
        public static readonly ByHierarchyDepth Panels = new();

        // Reads the depths taken just before the sort.
        public int Compare(WidgetPanel? x, WidgetPanel? y)
        {
            var byDepth = x!.hierarchyDepth.CompareTo(y!.hierarchyDepth);
            return byDepth != 0 ? byDepth : x.sequence.CompareTo(y.sequence);
        }
    }
}
