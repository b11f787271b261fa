/*
 * Turns the layout calls of a GUI pass into rectangles, which later passes read back in call
 * order. A layout pass starts with BeginLayout, opens a root with AddRoot and records through Add,
 * Begin and End; Compute then sizes every recorded root. Each pass after that starts with
 * BeginReplay and takes one rectangle per call from Next, so it must repeat the same calls with
 * the same kinds. Entries refer to each other by index into one shared array, and a stack of open
 * groups decides the parent of each new entry.
 */
namespace Helm;

/// <summary>
/// The kind picks the sizing rule and is also what Next compares to detect a changed call sequence.
/// Horizontal places its children side by side; Root and Vertical share the code that stacks them
/// downwards.
/// </summary>
internal enum GuiLayoutKind : byte
{
    Root,
    Horizontal,
    Vertical,
    Control,
    Space,
    Flexible,
    /// <summary>
    /// Its own size ignores its content. GuiLayout records a Vertical entry directly inside it to
    /// hold that content, so one scroll view takes two entries and two End calls.
    /// </summary>
    ScrollView,
}

/// <summary>One recorded layout call: its place in the tree, what it asked for, its measured minimum and its final rectangle.</summary>
internal struct GuiLayoutEntry
{
    public GuiLayoutKind kind;
    /// <summary>
    /// The links are indices into the tree's array, with -1 for none. Unlike references, they stay
    /// valid when the array is replaced by a larger one.
    /// </summary>
    public int parent;
    public int firstChild;
    public int lastChild;
    public int next;
    public GuiStyle? style;
    public string? text;

    /// <summary>NaN: not fixed.</summary>
    public float fixedWidth;
    public float fixedHeight;
    /// <summary>
    /// Counts only while fixedWidth is NaN; a fixed size wins over stretching, whatever the order
    /// of the options.
    /// </summary>
    public bool stretchWidth;
    public bool stretchHeight;

    /// <summary>The pixels of a space, or the width of a scroll view's vertical bar.</summary>
    public float amount;
    /// <summary>
    /// Filled bottom-up by CalcWidth, before any width is handed out. A fixed width replaces the
    /// measured one here, even if the content needs more.
    /// </summary>
    public float minWidth;
    public float minHeight;

    /// <summary>A control's one-line height, measured with its width.</summary>
    public float measuredHeight;
    /// <summary>
    /// For a root, this holds the area given to AddRoot until Compute reads it. Below a scroll
    /// view, it is relative to the content's origin, which is why GuiLayout pushes a shifted clip.
    /// </summary>
    public Rect rect;
}

/// <summary>
/// The automatic layout of the GUI passes. The layout pass records every layout call in order as a tree of groups
/// and controls (one root per behaviour and per window), then <see cref="Compute"/> gives each its rectangle: widths
/// first (minimums bottom-up, then the room shared top-down so the entries that stretch end up alike where their minimums allow), then heights, which may depend on
/// the widths for wrapped text. The passes that follow take the entries back in the same order. A scroll view's
/// content is laid out from its own origin. Entries live in one array that keeps its storage.
/// </summary>
internal sealed class GuiLayoutTree
{
    /// <summary>
    /// The gap between neighbouring children, spaces and flexible spaces included: a Space of 10
    /// between two controls puts 2 + 10 + 2 = 14 pixels between them.
    /// </summary>
    private const float Spacing = 2f;
    private const int MaxDepth = 64;
    private readonly List<int> roots = new();
    /// <summary>
    /// Indices of the open groups; the one at depth - 1 receives the next entry.
    /// </summary>
    private readonly int[] stack = new int[MaxDepth];
    private GuiLayoutEntry[] entries = new GuiLayoutEntry[256];
    private int count;
    private int depth;
    private int cursor;
    /// <summary>
    /// Set by the first mismatch of a replay and kept until BeginReplay, so that later calls can't
    /// pick up rectangles that belong to other entries.
    /// </summary>
    private bool broken;

    /// <summary>
    /// The number of open groups, in the same terms as the argument of Unwind.
    /// </summary>
    public int depthNow => depth;

    /// <summary>
    /// Drops the previous recording by resetting the count; Append overwrites the old entries, so
    /// the array is reused.
    /// </summary>
    public void BeginLayout()
    {
        count = 0;
        depth = 0;
        roots.Clear();
    }

    public void BeginReplay()
    {
        cursor = 0;
        broken = false;
        depth = 0;
    }

    /// <summary>Ends every group left open above <paramref name="keep"/> (a behaviour or window that forgot its End calls).</summary>
    public void Unwind(int keep) => depth = Math.Min(depth, keep);

    /// <summary>
    /// The parent is -1 even when a group is open, so the root is laid out in its own area and
    /// takes no room in that group. Pushing it makes the following calls its children.
    /// </summary>
    public void AddRoot(Rect area)
    {
        var index = Append(GuiLayoutKind.Root, null, null, default, parent: -1);
        entries[index].rect = area;
        roots.Add(index);
        Push(index);
    }

    /// <summary>
    /// With no group open, the entry gets no parent and isn't listed as a root, so Compute doesn't
    /// reach it and its rectangle stays zero. A root has to be open first.
    /// </summary>
    public void Add(GuiLayoutKind kind, GuiStyle? style, string? text, ReadOnlySpan<GuiLayoutOption> options, float amount = 0f)
    {
        var parent = depth > 0 ? stack[depth - 1] : -1;
        var index = Append(kind, style, text, options, parent);
        entries[index].amount = amount;
    }

    public void Begin(GuiLayoutKind kind, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options, float amount = 0f)
    {
        var parent = depth > 0 ? stack[depth - 1] : -1;
        var index = Append(kind, style, null, options, parent);
        entries[index].amount = amount;
        Push(index);
    }

    public void End()
    {
        if (depth > 0)
        {
            depth--;
        }
    }

    /// <summary>The next recorded entry in a later pass: its index and rectangle, or -1 once the calls stop matching the layout pass.</summary>
    public int Next(GuiLayoutKind kind, out Rect rect)
    {
        // The cursor moves only on a match. End calls record nothing and so have no counterpart
        // here.
        if (broken || cursor >= count || entries[cursor].kind != kind)
        {
            broken = true;
            rect = default;
            return -1;
        }

        rect = entries[cursor].rect;
        return cursor++;
    }

    /// <summary>
    /// The four steps depend on each other: stretching needs the minimum widths, wrapped text needs
    /// its final width to know its height, and sharing the height needs the minimum heights.
    /// </summary>
    public void Compute()
    {
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            var area = entries[root].rect;
            CalcWidth(root);
            SetHorizontal(root, area.x, area.width);
            CalcHeight(root);
            SetVertical(root, area.y, area.height);
        }
    }

    private int Append(GuiLayoutKind kind, GuiStyle? style, string? text, ReadOnlySpan<GuiLayoutOption> options, int parent)
    {
        // Growing comes before any reference into the array is taken, because Array.Resize puts a
        // new array in its place.
        if (count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        var index = count++;
        // A flexible space stretches only along its group's direction, so the parent's kind is
        // needed. An entry without a parent is treated as if it stood in a root, which stacks
        // downwards.
        var parentKind = parent >= 0 ? entries[parent].kind : GuiLayoutKind.Root;
        var entry = new GuiLayoutEntry
        {
            kind = kind,
            parent = parent,
            firstChild = -1,
            lastChild = -1,
            next = -1,
            style = style,
            text = text,
            fixedWidth = float.NaN,
            fixedHeight = float.NaN,
            stretchWidth = kind switch
            {
                GuiLayoutKind.Control => style?.stretchWidth ?? false,
                GuiLayoutKind.Flexible => parentKind == GuiLayoutKind.Horizontal,
                GuiLayoutKind.ScrollView or GuiLayoutKind.Horizontal or GuiLayoutKind.Vertical or GuiLayoutKind.Root => true,
                _ => false,
            },
            stretchHeight = kind switch
            {
                GuiLayoutKind.Control => style?.stretchHeight ?? false,
                GuiLayoutKind.Flexible => parentKind != GuiLayoutKind.Horizontal,
                GuiLayoutKind.ScrollView => true,
                _ => false,
            },
        };
        // A style's size counts as fixed only above zero. The options are applied afterwards, so
        // they override the style, and an explicit width of 0 does hold.
        if (style is not null && kind == GuiLayoutKind.Control)
        {
            if (style.fixedWidth > 0f)
            {
                entry.fixedWidth = style.fixedWidth;
            }

            if (style.fixedHeight > 0f)
            {
                entry.fixedHeight = style.fixedHeight;
            }
        }

        GuiLayoutOption.Apply(options, ref entry);
        entries[index] = entry;
        if (parent >= 0)
        {
            // Appending at the tail through lastChild keeps the children in call order without
            // walking the list.
            ref var p = ref entries[parent];
            if (p.lastChild >= 0)
            {
                entries[p.lastChild].next = index;
            }
            else
            {
                p.firstChild = index;
            }

            p.lastChild = index;
        }

        return index;
    }

    private void Push(int index)
    {
        if (depth < MaxDepth)
        {
            stack[depth++] = index;
        }
    }

    private static RectOffset? Padding(in GuiLayoutEntry entry) =>
        entry.kind is GuiLayoutKind.Horizontal or GuiLayoutKind.Vertical ? entry.style?.padding : null;

    private bool Across(int index) => entries[index].kind == GuiLayoutKind.Horizontal;

    private void CalcWidth(int index)
    {
        ref var e = ref entries[index];
        float min;
        switch (e.kind)
        {
            case GuiLayoutKind.Control:
                var size = e.style?.CalcSize(e.text) ?? Vector2.Zero;
                min = size.X;
                e.measuredHeight = size.Y;
                break;
            case GuiLayoutKind.Space:
                // A space has size only along its group: 10 pixels in a row add to the width,
                // while in a column they add to the height and the width is 0.
                min = e.parent >= 0 && Across(e.parent) ? e.amount : 0f;
                break;
            case GuiLayoutKind.Flexible:
                min = 0f;
                break;
            case GuiLayoutKind.ScrollView:
                // Only the bar's width counts, so wide content doesn't widen the surrounding
                // group. The children are still measured because SetHorizontal reads their
                // minimums.
                min = e.amount;
                for (var c = e.firstChild; c >= 0; c = entries[c].next)
                {
                    CalcWidth(c);
                }

                break;
            default:
                var across = e.kind == GuiLayoutKind.Horizontal;
                var total = 0f;
                var children = 0;
                for (var c = e.firstChild; c >= 0; c = entries[c].next)
                {
                    CalcWidth(c);
                    var w = entries[c].minWidth;
                    // Children of 40 and 60 need 40 + 60 + 2 = 102 pixels in a row but only 60 in
                    // a column, before padding.
                    total = across ? total + w : MathF.Max(total, w);
                    children++;
                }

                if (across && children > 1)
                {
                    total += Spacing * (children - 1);
                }

                min = total + (Padding(e)?.horizontal ?? 0);
                break;
        }

        e.minWidth = float.IsNaN(e.fixedWidth) ? min : e.fixedWidth;
    }

    /// <summary>
    /// Hands the final widths down from parent to child; CalcWidth must have filled the minimums of
    /// the whole subtree.
    /// </summary>
    private void SetHorizontal(int index, float x, float width)
    {
        ref var e = ref entries[index];
        e.rect = e.rect with { x = x, width = width };
        if (e.kind == GuiLayoutKind.ScrollView)
        {
            for (var c = e.firstChild; c >= 0; c = entries[c].next)
            {
                // The content starts at 0 and fills the view beside the bar, or keeps its larger
                // minimum. A 200 pixel view with a 15 pixel bar gives content with a minimum of
                // 120 a width of 185.
                SetHorizontal(c, 0f, MathF.Max(entries[c].minWidth, width - e.amount));
            }

            return;
        }

        if (e.firstChild < 0)
        {
            return;
        }

        var padding = Padding(e);
        var left = x + (padding?.left ?? 0);
        var inner = width - (padding?.horizontal ?? 0);
        if (e.kind == GuiLayoutKind.Horizontal)
        {
            var children = 0;
            for (var c = e.firstChild; c >= 0; c = entries[c].next)
            {
                children++;
            }

            // With 200 pixels inside, a fixed child of 50 and two stretching ones without
            // minimums, 196 remain after the gaps and 146 after the fixed child. Each stretching
            // child gets 73, and the three start at 0, 52 and 127.
            var share = Share(e.firstChild, inner - (Spacing * (children - 1)), across: true);
            for (var c = e.firstChild; c >= 0; c = entries[c].next)
            {
                var w = Stretches(entries[c], across: true) ? MathF.Max(share, entries[c].minWidth) : entries[c].minWidth;
                SetHorizontal(c, left, w);
                left += w + Spacing;
            }

            return;
        }

        for (var c = e.firstChild; c >= 0; c = entries[c].next)
        {
            var child = entries[c];
            SetHorizontal(c, left, Stretches(child, across: true) ? MathF.Max(inner, child.minWidth) : child.minWidth);
        }
    }

    /// <summary>
    /// Mirrors CalcWidth for heights, but runs after SetHorizontal because a word-wrapped control
    /// is measured at its final width. Other controls reuse the height measured along with their
    /// width.
    /// </summary>
    private void CalcHeight(int index)
    {
        ref var e = ref entries[index];
        float min;
        switch (e.kind)
        {
            case GuiLayoutKind.Control:
                min = e.style is { wordWrap: true } ? e.style.CalcHeight(e.text, e.rect.width) : e.measuredHeight;
                break;
            case GuiLayoutKind.Space:
                min = e.parent >= 0 && !Across(e.parent) ? e.amount : 0f;
                break;
            case GuiLayoutKind.Flexible:
                min = 0f;
                break;
            case GuiLayoutKind.ScrollView:
                min = 0f;
                for (var c = e.firstChild; c >= 0; c = entries[c].next)
                {
                    CalcHeight(c);
                }

                break;
            default:
                var down = e.kind != GuiLayoutKind.Horizontal;
                var total = 0f;
                var children = 0;
                for (var c = e.firstChild; c >= 0; c = entries[c].next)
                {
                    CalcHeight(c);
                    var h = entries[c].minHeight;
                    total = down ? total + h : MathF.Max(total, h);
                    children++;
                }

                if (down && children > 1)
                {
                    total += Spacing * (children - 1);
                }

                min = total + (Padding(e)?.vertical ?? 0);
                break;
        }

        e.minHeight = float.IsNaN(e.fixedHeight) ? min : e.fixedHeight;
    }

    private void SetVertical(int index, float y, float height)
    {
        ref var e = ref entries[index];
        e.rect = e.rect with { y = y, height = height };
        if (e.kind == GuiLayoutKind.ScrollView)
        {
            for (var c = e.firstChild; c >= 0; c = entries[c].next)
            {
                // The content is at least as tall as the view, so a flexible space in short
                // content has room to fill. Taller content keeps its full height, which GuiLayout
                // passes to the scroll bar.
                SetVertical(c, 0f, MathF.Max(entries[c].minHeight, height));
            }

            return;
        }

        if (e.firstChild < 0)
        {
            return;
        }

        var padding = Padding(e);
        var top = y + (padding?.top ?? 0);
        var inner = height - (padding?.vertical ?? 0);
        if (e.kind != GuiLayoutKind.Horizontal)
        {
            var children = 0;
            for (var c = e.firstChild; c >= 0; c = entries[c].next)
            {
                children++;
            }

            var share = Share(e.firstChild, inner - (Spacing * (children - 1)), across: false);
            for (var c = e.firstChild; c >= 0; c = entries[c].next)
            {
                // Nested rows and columns don't stretch down by default, so they get just their
                // minimum height, and a flexible space in such a column has nothing to take unless
                // the height is fixed or expanded.
                var h = Stretches(entries[c], across: false) ? MathF.Max(share, entries[c].minHeight) : entries[c].minHeight;
                SetVertical(c, top, h);
                top += h + Spacing;
            }

            return;
        }

        for (var c = e.firstChild; c >= 0; c = entries[c].next)
        {
            var child = entries[c];
            SetVertical(c, top, Stretches(child, across: false) ? MathF.Max(inner, child.minHeight) : child.minHeight);
        }
    }

    /// <summary>
    /// The size every stretching child of a group takes so that all of them end up alike where their minimums allow:
    /// the room left by the others is shared out, and a child whose minimum is above its share keeps its minimum
    /// while the rest share what remains (so rows of label and button line up as columns).
    /// </summary>
    private float Share(int firstChild, float room, bool across)
    {
        var stretchers = 0;
        for (var c = firstChild; c >= 0; c = entries[c].next)
        {
            if (Stretches(entries[c], across))
            {
                stretchers++;
            }
            else
            {
                room -= across ? entries[c].minWidth : entries[c].minHeight;
            }
        }

        if (stretchers == 0)
        {
            return 0f;
        }

        // Each round keeps at their minimum the children above the share; the share only falls, so this settles.
        var share = room / stretchers;
        // With 100 pixels and minimums of 70 and 10, the share starts at 50. The first child keeps
        // 70, the share drops to 30, and the next round changes nothing, so the sizes are 70 and
        // 30.
        for (var round = 0; round <= stretchers; round++)
        {
            var kept = 0f;
            var keptCount = 0;
            for (var c = firstChild; c >= 0; c = entries[c].next)
            {
                var min = across ? entries[c].minWidth : entries[c].minHeight;
                if (Stretches(entries[c], across) && min > share)
                {
                    kept += min;
                    keptCount++;
                }
            }

            // When every stretching child is above the share, nobody is left to divide the rest,
            // so the share stays and the loop ends. The callers then give each child its minimum,
            // even if the group overflows.
            var next = keptCount < stretchers ? (room - kept) / (stretchers - keptCount) : share;
            if (next >= share)
            {
                break;
            }

            share = next;
        }

        // The room is negative when the other children and the gaps exceed the group; stretching
        // children then fall back to their minimums.
        return MathF.Max(0f, share);
    }

    private static bool Stretches(in GuiLayoutEntry entry, bool across) =>
        across ? entry.stretchWidth && float.IsNaN(entry.fixedWidth) : entry.stretchHeight && float.IsNaN(entry.fixedHeight);
}
