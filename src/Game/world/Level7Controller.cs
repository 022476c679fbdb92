using Shadeborn.Engine;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Interactions;

/// <summary>The campfire goal: once enough wood and stone are gathered, the campfire shows and the guide leads there.</summary>
public class Level7Controller : Component
{
    public const string WoodName = "Wood", StoneName = "Stone";
    /// <summary>The saved counts of the two, read every frame by the HUD line while the goal is open.</summary>
    public static readonly string WoodKey = SavedKeys.Collected(WoodName), StoneKey = SavedKeys.Collected(StoneName);

    public int stoneNeeded = 5;
    public int woodNeeded = 5;
    public bool objectiveCompleted;
    public bool woodGathered;
    public bool stoneGathered;
    public SceneObject fireplaceTrigger = null!;
    public navigationGuide? navigationGuide;

    public void check()
    {
        int wood = SaveStore.GetInt(WoodKey, 0);
        int stone = SaveStore.GetInt(StoneKey, 0);
        if (wood >= woodNeeded && stone >= stoneNeeded)
        {
            if (objectiveCompleted) return;
            objectiveCompleted = true;
            fireplaceTrigger.SetActive(true);
            ServiceCalls.Notify(World, "Build the campfire", "You have collected enough to build a campfire", 3f);
            if (navigationGuide.Exists()) navigationGuide!.setDestination(fireplaceTrigger.Transform.Position);
            return;
        }
        if (wood >= woodNeeded && !woodGathered)
        {
            woodGathered = true;
            ServiceCalls.Notify(World, "Enough Wood", "You have collected enough wood now collect stone", 3f);
        }
        if (stone >= stoneNeeded && !stoneGathered)
        {
            stoneGathered = true;
            ServiceCalls.Notify(World, "Enough Stone", "You have collected enough stone now collect wood", 3f);
        }
    }
}
