namespace BistroBloom.Game.Core;

/// <summary>
/// Marks the record types that <see cref="Serializer"/> keeps in the settings store. Only these types are ever
/// written to or rebuilt from stored bytes.
/// </summary>
public interface IStoredRecord { }
