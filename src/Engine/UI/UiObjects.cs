using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>Creating UI objects (objects whose transform is a <see cref="RectTransform"/>) from code.</summary>
public static class UiObjects
{
    /// <summary>A UI object in the active scene, or under <paramref name="parent"/> (in its scene or template).</summary>
    public static GameObject CreateUIObject(this GameHost host, string name, Transform? parent = null) =>
        host.CreateObjectIn(parent?.gameObject.scene ?? host.Scenes.ActiveScene, name, parent, true);

    /// <summary>A UI child of this object (works for templates too).</summary>
    public static GameObject CreateUIChild(this GameObject parent, string name) =>
        parent.Host.CreateObjectIn(parent.scene, name, parent.transform, true);

    /// <summary>The object's rect transform, or null when it is not a UI object.</summary>
    public static RectTransform? GetRectTransform(this GameObject go) => go.transform as RectTransform;

    /// <summary>The object's rect transform, or null when it is not a UI object.</summary>
    public static RectTransform? GetRectTransform(this Component c) => c.transform as RectTransform;
}
