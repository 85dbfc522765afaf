namespace CookieCarver.Engine.UI;

/// <summary>Receives the elements of a canvas in drawing order (a parent before its children, siblings in order).</summary>
public interface IUiVisitor
{
    void Visit(in UiNode node);

    /// <summary>Whether the walk goes on into the element's children once it has been visited.</summary>
    bool EntersChildrenOf(in UiNode node) => true;
}
