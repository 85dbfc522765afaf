using System.Runtime.InteropServices;
using CookieCarver.Engine;
using CookieCarver.Engine.UI;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// What the interface would draw this frame, written down element by element without drawing it: every element the
/// drawing walk reaches, in the order it reaches them, where it is and everything of its pictures and texts that
/// reaches the screen (see <see cref="UiDrawer"/>), and the part of the screen it can touch. An element draws the same
/// pixels over the same pixels when its record is the same, so the window can keep a picture of the elements that
/// stay as they were and draw only the ones that change, over it. Values and references are kept and compared
/// exactly, not hashed, so no change can pass for none; the lists are reused, so a look allocates nothing once they
/// have grown.
/// </summary>
/// <remarks>
/// Layering stays exact as long as no element left in the picture lies over (comes after and overlaps) an element
/// drawn over the picture: then every pixel sees the elements that touch it in their own order. So the elements drawn
/// over the picture are the ones that changed lately and every later element that overlaps one of them.
/// </remarks>
internal sealed class UiLook : IUiVisitor
{
    /// <summary>How many looks an element that stopped changing is still drawn over the picture, so one that changes every few frames does not make the picture be taken again each time.</summary>
    public const int SettleLooks = 10;

    private Record _now = new();
    private Record _before = new();
    private bool _taken;
    private bool _takenBefore;
    private int _looks;
    private readonly Dictionary<object, int> _placeBefore = new(ReferenceEqualityComparer.Instance);

    // Per element: the look it last changed at, and everything it touched since it started changing.
    private int[] _changedAt = [];
    private Box[] _reach = [];
    private bool[] _over = [];
    private bool[] _overBefore = [];
    private bool[] _changed = [];

    /// <summary>How many elements the last look found.</summary>
    public int Count => _now.Starts.Count;

    /// <summary>Whether the last look found everything changed: the first look, a resized screen, elements come or gone.</summary>
    public bool AllChanged { get; private set; } = true;

    /// <summary>
    /// Which elements to draw over a picture taken now, as the last look found them: those changed in the last
    /// <see cref="SettleLooks"/> looks and every later one overlapping one of them.
    /// </summary>
    public ReadOnlySpan<bool> Over => _over.AsSpan(0, Count);

    /// <summary>Whether <see cref="Over"/> is as it was the look before, so a picture taken with it is likely to stand.</summary>
    public bool OverSettled { get; private set; }

    /// <summary>Whether a picture taken now would hold any element (some are not in <see cref="Over"/>).</summary>
    public bool KeepsAny => Over.Contains(false);

    /// <summary>Writes down the interface as it stands and compares it with the last look.</summary>
    public void Take(EngineRuntime runtime)
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
        _now.Values.Add(runtime.ScreenWidth);
        _now.Values.Add(runtime.ScreenHeight);
        UiTree.Walk(runtime, this);
        _looks++;
        var count = Count;
        AllChanged = !_taken || count != _before.Starts.Count || !Same(0, 2, 0, 0, 0, 2, 0, 0);
        _takenBefore = _taken;
        _taken = true;
        if (_changedAt.Length < count)
        {
            var size = Math.Max(count, 2 * _changedAt.Length);
            Array.Resize(ref _changedAt, size);
            Array.Resize(ref _reach, size);
            Array.Resize(ref _over, size);
            Array.Resize(ref _changed, size);
            Array.Resize(ref _overBefore, size);
        }

        (_overBefore, _over) = (_over, _overBefore);
        for (var i = 0; i < count; i++)
        {
            var bounds = _now.Bounds[i];
            var wasChanging = _looks - 1 - _changedAt[i] <= SettleLooks;
            _changed[i] = AllChanged || !SameElement(i);
            if (_changed[i])
            {
                // An element that starts changing again after it settled reaches as far as it does now.
                _reach[i] = AllChanged || !wasChanging ? bounds : _reach[i].Union(bounds);
                _changedAt[i] = _looks;
            }
            else
            {
                _reach[i] = wasChanging && _looks - _changedAt[i] <= SettleLooks ? _reach[i].Union(bounds) : bounds;
            }
        }

        OverSettled = !AllChanged;
        for (var i = 0; i < count; i++)
        {
            _over[i] = _looks - _changedAt[i] <= SettleLooks || Covers(_over, _reach, i, _now.Bounds[i]);
            OverSettled &= _over[i] == _overBefore[i];
        }
    }

    /// <summary>Forgets the last look, so the next one counts everything as changed.</summary>
    public void Forget() => _taken = false;

    /// <summary>
    /// Marks in <paramref name="damage"/> where the last look differs from the one before: for each element that is
    /// not as it was, or now comes before an element it came after, where it could draw then and where it can now; for
    /// an element that came or went, where it can or could (the whole screen when there was no look before, or the
    /// screen changed). Elements are known by themselves, not by their place, so a coin flying in before the others
    /// does not count them all as changed.
    /// </summary>
    public void Damage(Rendering.ScreenDamage damage)
    {
        if (!_takenBefore || !Same(0, 2, 0, 0, 0, 2, 0, 0))
        {
            damage.AddWhole();
            return;
        }

        _placeBefore.Clear();
        for (var j = 0; j < _before.Starts.Count; j++)
        {
            _placeBefore.TryAdd(_before.References[_before.Starts[j].References]!, j);
        }

        var height = (float)_now.Values[1];
        var latest = -1;
        for (var i = 0; i < _now.Starts.Count; i++)
        {
            if (!_placeBefore.Remove(_now.References[_now.Starts[i].References]!, out var j))
            {
                Mark(damage, _now.Bounds[i], height);
                continue;
            }

            if (j < latest || !SameElement(i, j))
            {
                Mark(damage, _now.Bounds[i], height);
                Mark(damage, _before.Bounds[j], height);
            }

            latest = Math.Max(latest, j);
        }

        foreach (var j in _placeBefore.Values)
        {
            Mark(damage, _before.Bounds[j], height);
        }
    }

    /// <summary>
    /// Whether element <paramref name="i"/> of the last look can draw inside <paramref name="part"/> of the screen
    /// (pixels, rows from the top); an element the look did not see might.
    /// </summary>
    public bool Reaches(int i, Rendering.PixelRect part)
    {
        if (i >= _now.Bounds.Count)
        {
            return true;
        }

        var box = _now.Bounds[i];
        var height = (float)_now.Values[1];
        return !box.IsEmpty && box.MinX < part.Right && box.MaxX > part.Left && height - box.MinY > part.Top && height - box.MaxY < part.Bottom;
    }

    /// <summary>Marks a box of the interface's pixels (y up) on the screen (rows from the top).</summary>
    private static void Mark(Rendering.ScreenDamage damage, Box box, float height)
    {
        if (!box.IsEmpty)
        {
            damage.Add(box.MinX, height - box.MaxY, box.MaxX, height - box.MinY);
        }
    }

    /// <summary>Whether element <paramref name="i"/> of the last look changed since the look before.</summary>
    public bool Changed(int i) => AllChanged || _changed[i];

    private bool SameElement(int i) => SameElement(i, i);

    /// <summary>Whether element <paramref name="i"/> of the last look is as element <paramref name="j"/> of the one before.</summary>
    private bool SameElement(int i, int j)
    {
        var (values, references) = _now.Span(i);
        var (valuesBefore, referencesBefore) = _before.Span(j);
        return Same(values.Start, values.Length, references.Start, references.Length, valuesBefore.Start, valuesBefore.Length, referencesBefore.Start, referencesBefore.Length);
    }

    /// <summary>
    /// Whether a picture of the interface's <paramref name="count"/> elements without those in <paramref name="over"/>,
    /// taken at an earlier look and held since, still stands for this one with those drawn over it: no element came or
    /// went, every one that changed since the look before is drawn over it, and none kept in it lies over one drawn.
    /// </summary>
    public bool Keeps(ReadOnlySpan<bool> over, int count)
    {
        if (AllChanged || count != Count)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!over[i] && (Changed(i) || Covers(over, CollectionsMarshal.AsSpan(_now.Bounds), i, _now.Bounds[i])))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where the elements of <paramref name="over"/> draw at the last look, all together.</summary>
    public Box Reach(ReadOnlySpan<bool> over)
    {
        var reach = Box.Empty;
        for (var i = 0; i < Count && i < over.Length; i++)
        {
            if (over[i])
            {
                reach = reach.Union(_now.Bounds[i]);
            }
        }

        return reach;
    }

    /// <summary>Whether an element drawn over the picture before element <paramref name="i"/> reaches where it draws.</summary>
    private static bool Covers(ReadOnlySpan<bool> over, ReadOnlySpan<Box> reach, int i, Box bounds)
    {
        if (bounds.IsEmpty)
        {
            return false;
        }

        for (var j = 0; j < i; j++)
        {
            if (over[j] && reach[j].Overlaps(bounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the drawing walk stamps this element's picture and leaves its children out; the look walks the same
    /// way, so both count the same elements.
    /// </summary>
    public static bool Stamps(in UiNode node) =>
        node.Opacity > UiDrawer.Invisible && node.Element.GameObject.GetComponent<FixedLook>() is { Enabled: true }
        && node.Rect.Width >= 1f && node.Rect.Height >= 1f;

    bool IUiVisitor.EntersChildrenOf(in UiNode node) => !Stamps(node);

    private bool Same(int valuesAt, int valueCount, int referencesAt, int referenceCount, int valuesBeforeAt, int valueCountBefore, int referencesBeforeAt, int referenceCountBefore)
    {
        if (valueCount != valueCountBefore || referenceCount != referenceCountBefore)
        {
            return false;
        }

        for (var i = 0; i < valueCount; i++)
        {
            // Bit for bit, so a NaN equals itself.
            if (BitConverter.DoubleToInt64Bits(_now.Values[valuesAt + i]) != BitConverter.DoubleToInt64Bits(_before.Values[valuesBeforeAt + i]))
            {
                return false;
            }
        }

        for (var i = 0; i < referenceCount; i++)
        {
            // A text made anew each frame with the same letters draws the same glyphs.
            var now = _now.References[referencesAt + i];
            var before = _before.References[referencesBeforeAt + i];
            if (!ReferenceEquals(now, before) && !(now is string text && text.Equals(before as string, StringComparison.Ordinal)))
            {
                return false;
            }
        }

        return true;
    }

    void IUiVisitor.Visit(in UiNode node)
    {
        _now.Starts.Add((_now.Values.Count, _now.References.Count));
        _now.References.Add(node.Element);
        var rect = node.Rect;
        var mapping = node.Mapping;
        Add(rect.X, rect.Y, rect.Width, rect.Height);
        Add(mapping.Scale.X, mapping.Scale.Y, mapping.Offset.X, mapping.Offset.Y);
        Add(node.Opacity, node.Shade, node.ScaleFactor, node.SortOrder);
        var bounds = Box.Empty;
        var drawn = node.Opacity > UiDrawer.Invisible;
        var components = node.Element.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image:
                    _now.References.Add(image);
                    _now.References.Add(image.Sprite);
                    Add(image.IsActiveAndEnabled ? 1 : 0, Packed(image.Color), image.Opacity, (int)image.FillMethod);
                    Add(image.FillAmount, image.FillFromEnd ? 1 : 0, image.PreserveAspect ? 1 : 0, 0);
                    if (drawn && image.IsActiveAndEnabled)
                    {
                        bounds = bounds.Union(ImageReach(image, node));
                    }

                    break;
                case Label label:
                    _now.References.Add(label);
                    _now.References.Add(label.Text);
                    _now.References.Add(label.Font);
                    Add(label.IsActiveAndEnabled ? 1 : 0, Packed(label.Color), label.Opacity, label.FontSize);
                    Add((int)label.HorizontalAlignment, (int)label.VerticalAlignment, label.LineSpacing, label.MinFontSize);
                    Add((label.Wrap ? 1 : 0) + (label.AutoSize ? 2 : 0) + (label.RichText ? 4 : 0), 0, 0, 0);
                    if (drawn && label.IsActiveAndEnabled && !string.IsNullOrEmpty(label.Text))
                    {
                        bounds = bounds.Union(TextReach(label, node));
                    }

                    break;
                case PixelImage painted:
                    _now.References.Add(painted);
                    _now.References.Add(painted.Pixels);
                    Add(painted.IsActiveAndEnabled ? 1 : 0, Packed(painted.Color), painted.Opacity, painted.Version);
                    Add(painted.PixelWidth, painted.PixelHeight, painted.Smooth ? 1 : 0, 0);
                    if (drawn && painted.IsActiveAndEnabled)
                    {
                        bounds = bounds.Union(Box.Of(mapping.Apply(rect)).Grow(1f));
                    }

                    break;
                case FixedLook look:
                    _now.References.Add(look);
                    _now.References.Add(look.Look);
                    Add(look.Enabled ? 1 : 0, 0, 0, 0);
                    break;
            }
        }

        if (Stamps(node))
        {
            // The stamp stands for the element and everything under it, shadows and all.
            var margin = MathF.Ceiling(UiDrawer.ShadowReach(node.Element.Transform) * node.ScaleFactor) + 2f;
            bounds = bounds.Union(Box.Of(mapping.Apply(new UiRect(rect.X - margin, rect.Y - margin, rect.Width + (2f * margin), rect.Height + (2f * margin)))).Grow(1f));
        }

        _now.Bounds.Add(bounds);
    }

    /// <summary>Where a shape or picture can draw: its rectangle, its shadow where it falls, and a pixel's slack for the edges.</summary>
    private static Box ImageReach(Image image, in UiNode node)
    {
        var screen = Box.Of(node.Mapping.Apply(image.DrawRect(node.Rect)));
        if (image.Sprite is { HasShadow: true, Shape: not SpriteShape.Picture } sprite && !screen.IsEmpty)
        {
            // The shape moved by the shadow's offset and grown by its softness (see UiShapes.Shadow).
            var unitPixels = node.ScaleFactor * MathF.Abs(node.Mapping.Scale.Y);
            var offset = sprite.ShadowOffset * unitPixels;
            var shadow = new Box(screen.MinX + offset.X, screen.MinY + offset.Y, screen.MaxX + offset.X, screen.MaxY + offset.Y);
            screen = screen.Union(shadow.Grow(MathF.Max(0f, sprite.ShadowSoftness) * unitPixels));
        }

        return screen.Grow(2f);
    }

    /// <summary>
    /// Where a text's glyphs can draw: each glyph's advance and line box, with room on every side for what a glyph's
    /// picture reaches beyond them (accents, tails, a slanted face) and for its scale.
    /// </summary>
    private static Box TextReach(Label label, in UiNode node)
    {
        var rect = node.Rect;
        var layout = label.LayoutFor(rect, node.ScaleFactor);
        var size = layout.PixelSize;
        var slack = (0.5f * size) + 2f;
        var below = MathF.Max(layout.LineHeight, 1.5f * size);
        var local = Box.Empty;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.IsVisible)
            {
                // The layout's y runs down from the rectangle's top; the screen's runs up.
                local = local.Union(new Box(rect.X + glyph.X - slack, rect.Top - glyph.Y - below - slack, rect.X + glyph.X + glyph.Advance + slack, rect.Top - glyph.Y + slack));
            }
        }

        return local.IsEmpty ? local : Box.Of(node.Mapping.Apply(UiRect.FromMinMax(new(local.MinX, local.MinY), new(local.MaxX, local.MaxY)))).Grow(1f);
    }

    private static double Packed(Engine.Rendering.Color c) => (c.R << 24) | (c.G << 16) | (c.B << 8) | c.A;

    private void Add(double a, double b, double c, double d)
    {
        _now.Values.Add(a);
        _now.Values.Add(b);
        _now.Values.Add(c);
        _now.Values.Add(d);
    }

    /// <summary>A part of the screen, in the interface's pixels (y up); empty when it holds nothing.</summary>
    internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static readonly Box Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

        public bool IsEmpty => !(MinX < MaxX && MinY < MaxY);

        public static Box Of(UiRect rect) => new(rect.X, rect.Y, rect.Right, rect.Top);

        public Box Union(Box other) =>
            IsEmpty ? other : other.IsEmpty ? this : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

        public Box Grow(float by) => IsEmpty ? this : new(MinX - by, MinY - by, MaxX + by, MaxY + by);

        public bool Overlaps(Box other) =>
            !IsEmpty && !other.IsEmpty && MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;
    }

    /// <summary>One look: every element's values and references, one after the other, where each element's start, and where each can draw.</summary>
    private sealed class Record
    {
        public List<double> Values { get; } = new();

        public List<object?> References { get; } = new();

        public List<(int Values, int References)> Starts { get; } = new();

        public List<Box> Bounds { get; } = new();

        public void Clear()
        {
            Values.Clear();
            References.Clear();
            Starts.Clear();
            Bounds.Clear();
        }

        /// <summary>Where element <paramref name="i"/>'s values and references are.</summary>
        public ((int Start, int Length) Values, (int Start, int Length) References) Span(int i)
        {
            var (values, references) = Starts[i];
            var (valuesEnd, referencesEnd) = i + 1 < Starts.Count ? Starts[i + 1] : (Values.Count, References.Count);
            return ((values, valuesEnd - values), (references, referencesEnd - references));
        }
    }
}
