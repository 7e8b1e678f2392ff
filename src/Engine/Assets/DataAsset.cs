namespace BistroBloom.Engine.Assets;

/// <summary>
/// A data asset: made once per run by the content catalogue and shared by every scene.
/// Copying a template keeps references to data assets as they are.
/// </summary>
public abstract class DataAsset
{
    public string name = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}

/// <summary>Marks a private field as editor-set: template copies carry its value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>The menu label and default name of a kind of data asset.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AssetMenuAttribute : Attribute
{
    public AssetMenuAttribute(string fileName, string menuName)
    {
        FileName = fileName;
        MenuName = menuName;
    }
    public string FileName { get; }
    public string MenuName { get; }
}
