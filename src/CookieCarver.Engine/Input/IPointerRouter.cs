namespace CookieCarver.Engine.Input;

/// <summary>Hands the frame's pointer to the interface (the topmost interactable element gets it).</summary>
public interface IPointerRouter
{
    void Route(InputState input);
}
