namespace CookieCarver.Engine.Objects;

/// <summary>
/// Marks a field as set by the content (the scene builders and templates). Instantiating a template
/// copies exactly these fields onto the fresh copy; everything else keeps its constructor default.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class EditorFieldAttribute : Attribute
{
}
