namespace IdleAngel.Game.Combat;

/// <summary>Layers and tags the combat objects meet by.</summary>
public static class CombatLayers
{
    public const int Monster = 8;
    public const int Hero = 9;

    /// <summary>The hero's pick-up collider: kept off the hero layer so a monster meets the hero once.</summary>
    public const int PickUp = 10;

    public const int Skill = 12;

    /// <summary>Detection boxes count colliders on the monster layer only.</summary>
    public const int MonsterMask = 1 << Monster;

    public const string SoulTag = "Soul";
    public const string SkillTag = "Skill";
    public const string Skill1Tag = "Skill1";
    public const string Skill2Tag = "Skill2";
}

/// <summary>Draw order of the field's pictures: scenery lies below (negative), drops and sparks above.</summary>
public static class WorldOrder
{
    public const int Monster = 4;
    public const int Hero = 6;
    public const int Effect = 8;
}
