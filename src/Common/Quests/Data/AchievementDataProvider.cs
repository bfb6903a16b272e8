using System.Diagnostics.CodeAnalysis;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.Quest.Scripts.Data;

/// <summary>Reads and adds the live entries of <see cref="AchievementsData"/>.</summary>
public sealed class AchievementDataProvider(DataContainer dataContainer)
{
    private AchievementsData Data => dataContainer.GetData<AchievementsData>();

    /// <summary>The live entry: changing it changes the record.</summary>
    public bool TryGetAchievement(int id, [NotNullWhen(true)] out AchievementData? data) => Data.Achievements.TryGetValue(id, out data);

    public void AddAchievement(int id, AchievementData data)
    {
        if (Data.Achievements.ContainsKey(id)) throw new InvalidOperationException($"Achievement : {id} already exist");
        Data.Achievements.Add(id, data);
    }
}
