/*
 * Turns the section table set on the component into rows on a screen. OnStart copies one header
 * template for a section and then one box template for each of its achievements, all into the same
 * container, so a section with three achievements adds four sibling rows in table order. Nothing
 * here checks whether an achievement has been earned; the rows show the table's values as they
 * are.
 */
using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Progression;

/// <summary>The achievements screen: builds its rows, section by section, the first time it is shown. Display only.</summary>
public sealed class AchievementsScript : Component
{
    [DesignerRecord]
    public sealed class Sections
    {
        [DesignerRecord]
        public sealed class Box
        {
            public string title = "";
            public string description = "";
            public Sprite? Icon;
            public int expEarned;
            public int coinsEarned;
        }

        public string title = "";
        public Sprite? icon;
        public List<Box> achievements = new();
    }

    public List<Sections> sections = new();
    public SceneObject boxPrefab = null!;
    public SceneObject sectionPrefab = null!;
    public SceneObject container = null!;

    protected override void OnStart()
    {
        foreach (var section in sections)
        {
            // The copy is made before its component is looked up, so a template without an
            // AchievementSection ends the build with an exception that names it.
            var header = World.Copy(sectionPrefab, container.Transform).GetComponent<AchievementSection>()
                ?? throw new InvalidOperationException($"The section template '{sectionPrefab.Name}' carries no AchievementSection.");
            if (header.icon != null) header.icon.sprite = section.icon;
            if (header.title != null) header.title.text = section.title;
            foreach (var a in section.achievements)
            {
                var box = World.Copy(boxPrefab, container.Transform).GetComponent<AchievementBox>()
                    ?? throw new InvalidOperationException($"The achievement template '{boxPrefab.Name}' carries no AchievementBox.");
                // Parts the template leaves unset are skipped, so a box may do without a picture
                // or any of its texts.
                if (box.icon != null) box.icon.sprite = a.Icon;
                if (box.title != null) box.title.text = a.title;
                if (box.description != null) box.description.text = a.description;
                if (box.exp != null) box.exp.text = a.expEarned.ToString(CultureInfo.InvariantCulture);
                if (box.coins != null) box.coins.text = a.coinsEarned.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
