namespace BistroBloom.Engine.Scenes;

/// <summary>
/// A component whose copied fields do not tell all of the state a copy should start with: after its fields are
/// copied (a new copy, or a recycled copy refreshed from its template) it completes the copy from the source.
/// </summary>
public interface ICopiedFields
{
    void FieldsCopied(Component source);
}
