using CookieCarver.Engine;
using CookieCarver.Engine.UI;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// What the interface would draw this frame, written down element by element without drawing it: every element the
/// drawing walk reaches, in the order it reaches them, where it is and everything of its pictures and texts that
/// reaches the screen (see <see cref="UiDrawer"/>). An element draws the same pixels over the same pixels when its
/// record is the same, so if the first elements of this frame are as they were the frame before, the window can keep
/// a picture of them and draw only the rest. Values and references are kept and compared exactly, not hashed, so no
/// change can pass for none; the lists are reused, so a look allocates nothing once they have grown.
/// </summary>
internal sealed class UiLook : IUiVisitor
{
    private Record _now = new();
    private Record _before = new();
    private bool _taken;

    /// <summary>How many elements the last look found.</summary>
    public int Count => _now.Starts.Count;

    /// <summary>
    /// Writes down the interface as it stands and compares it with the last look: how many of the first elements
    /// are as they were (all of them when nothing changed, 0 when the screen's size did or there was no last look).
    /// </summary>
    public int Unchanged(EngineRuntime runtime)
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
        _now.Values.Add(runtime.ScreenWidth);
        _now.Values.Add(runtime.ScreenHeight);
        UiTree.Walk(runtime, this);
        var unchanged = _taken ? FirstChange() : 0;
        _taken = true;
        return unchanged;
    }

    /// <summary>Forgets the last look, so the next one counts everything as changed.</summary>
    public void Forget() => _taken = false;

    /// <summary>
    /// Whether the drawing walk stamps this element's picture and leaves its children out; the look walks the same
    /// way, so both count the same elements.
    /// </summary>
    public static bool Stamps(in UiNode node) =>
        node.Opacity > UiDrawer.Invisible && node.Element.GameObject.GetComponent<FixedLook>() is { Enabled: true }
        && node.Rect.Width >= 1f && node.Rect.Height >= 1f;

    bool IUiVisitor.EntersChildrenOf(in UiNode node) => !Stamps(node);

    private int FirstChange()
    {
        if (!Same(0, 2, 0, 0, 0, 2, 0, 0))
        {
            return 0;
        }

        var count = Math.Min(_now.Starts.Count, _before.Starts.Count);
        for (var i = 0; i < count; i++)
        {
            var (values, references) = _now.Span(i);
            var (valuesBefore, referencesBefore) = _before.Span(i);
            if (!Same(values.Start, values.Length, references.Start, references.Length, valuesBefore.Start, valuesBefore.Length, referencesBefore.Start, referencesBefore.Length))
            {
                return i;
            }
        }

        return count;
    }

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
                    break;
                case Label label:
                    _now.References.Add(label);
                    _now.References.Add(label.Text);
                    _now.References.Add(label.Font);
                    Add(label.IsActiveAndEnabled ? 1 : 0, Packed(label.Color), label.Opacity, label.FontSize);
                    Add((int)label.HorizontalAlignment, (int)label.VerticalAlignment, label.LineSpacing, label.MinFontSize);
                    Add((label.Wrap ? 1 : 0) + (label.AutoSize ? 2 : 0) + (label.RichText ? 4 : 0), 0, 0, 0);
                    break;
                case PixelImage painted:
                    _now.References.Add(painted);
                    _now.References.Add(painted.Pixels);
                    Add(painted.IsActiveAndEnabled ? 1 : 0, Packed(painted.Color), painted.Opacity, painted.Version);
                    Add(painted.PixelWidth, painted.PixelHeight, painted.Smooth ? 1 : 0, 0);
                    break;
                case FixedLook look:
                    _now.References.Add(look);
                    _now.References.Add(look.Look);
                    Add(look.Enabled ? 1 : 0, 0, 0, 0);
                    break;
            }
        }
    }

    private static double Packed(Engine.Rendering.Color c) => (c.R << 24) | (c.G << 16) | (c.B << 8) | c.A;

    private void Add(double a, double b, double c, double d)
    {
        _now.Values.Add(a);
        _now.Values.Add(b);
        _now.Values.Add(c);
        _now.Values.Add(d);
    }

    /// <summary>One look: every element's values and references, one after the other, and where each element's start.</summary>
    private sealed class Record
    {
        public List<double> Values { get; } = new();

        public List<object?> References { get; } = new();

        public List<(int Values, int References)> Starts { get; } = new();

        public void Clear()
        {
            Values.Clear();
            References.Clear();
            Starts.Clear();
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
