using System.Runtime.Serialization;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.UserProfile;

/// <summary>The player's name, the id of the item worn (a skin) and level; stored in "UserData.sav".</summary>
public class UserData : SaveableBase
{
    public const string DEFAULT_NAME = "Player";
    public const string DEFAULT_SKIN_ID = "default_skin";

    // The constructor gives the defaults too, so a member missing from an older file still reads sensibly.
    public string Name { get; set; } = DEFAULT_NAME;

    public string SkinId { get; set; } = DEFAULT_SKIN_ID;

    public int Level { get; set; }

    public override void InitDefaultData()
    {
        Name = DEFAULT_NAME;
        SkinId = DEFAULT_SKIN_ID;
        Level = 0;
    }

    // A file that stores a text as null must not leave the user unusable (a null worn id failed every start).
    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        Name ??= DEFAULT_NAME;
        SkinId ??= DEFAULT_SKIN_ID;
    }
}
