namespace CookieCarver.Engine.UI;

/// <summary>Receives the elements of a canvas in drawing order (a parent before its children, siblings in order).</summary>
public interface IUiVisitor
{
    void Visit(in UiNode node);
}
