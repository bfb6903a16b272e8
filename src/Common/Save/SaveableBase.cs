namespace TavrellCommon.SaveSystem;

/// <summary>
/// Base of every saveable record: one object per class, stored in its own file under the save directory. The stored
/// members are the public fields and properties and the non-public members marked [JsonProperty] (not those marked
/// [JsonIgnore]); a base class's come first, and within a class the fields come before the properties.
/// </summary>
public abstract class SaveableBase
{
    /// <summary>Fills a fresh record with its first-run values; runs only when the record's file is first created.</summary>
    public virtual void InitDefaultData()
    {
    }

    /// <summary>The record as the text of its save file.</summary>
    public string SerializeData() => SaveJson.Write(this);
}
