using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// One of the four kinds of equipment, with its store keys per grade made once (so a refresh
/// builds no key strings), its word in chat texts, its picture folder and its properties on
/// <see cref="DataController"/>.
/// </summary>
public sealed class EquipKind
{
    public const int Grades = 15;
    public const int LastGrade = Grades - 1;

    public static readonly EquipKind Sword = new(0, "sword", "무기", "Sword");
    public static readonly EquipKind Ring = new(1, "ring", "반지", "Ring");
    public static readonly EquipKind Pendant = new(2, "pendant", "펜던트", "Pendant");
    public static readonly EquipKind Earring = new(3, "earring", "귀걸이", "Earring");

    /// <summary>In the order the totals are summed and the tabs stand: sword, ring, pendant, earring.</summary>
    public static readonly EquipKind[] All = [Sword, Ring, Pendant, Earring];

    private readonly string[] _count = new string[Grades];
    private readonly string[] _have = new string[Grades];
    private readonly string[] _up = new string[Grades];
    private readonly string[] _advUp = new string[Grades];
    private readonly string[] _image = new string[Grades];
    private readonly string[] _cellName = new string[Grades];

    private EquipKind(int index, string key, string chatWord, string folder)
    {
        Index = index;
        Key = key;
        ChatWord = chatWord;
        Folder = folder;
        for (var i = 0; i < Grades; i++)
        {
            _count[i] = key + i;
            _have[i] = key + "_have" + i;
            _up[i] = key + "_up" + i;
            _advUp[i] = key + "_adv_up" + i;
            _image[i] = "ui/Equip/" + folder + "/" + i;
            _cellName[i] = key + i;
        }
    }

    public int Index { get; }

    /// <summary>The kind key K of the store keys: "sword", "ring", "pendant", "earring".</summary>
    public string Key { get; }

    /// <summary>The kind in chat texts: "무기", "반지", "펜던트", "귀걸이".</summary>
    public string ChatWord { get; }

    /// <summary>The picture folder under "Equip/": "Sword", "Ring", "Pendant", "Earring".</summary>
    public string Folder { get; }

    public static EquipKind? Find(string? key)
    {
        foreach (var kind in All)
            if (kind.Key == key)
                return kind;
        return null;
    }

    public static bool IsGrade(int grade) => (uint)grade < Grades;

    /// <summary>Copies held: K + i.</summary>
    public string CountKey(int grade) => _count[grade];

    /// <summary>Ever obtained: K + "_have" + i.</summary>
    public string HaveKey(int grade) => _have[grade];

    /// <summary>Reinforcement level: K + "_up" + i.</summary>
    public string UpKey(int grade) => _up[grade];

    /// <summary>Transcendence level: K + "_adv_up" + i.</summary>
    public string AdvUpKey(int grade) => _advUp[grade];

    /// <summary>The item's picture, "Equip/" + folder + "/" + i, as the host names it.</summary>
    public string Image(int grade) => _image[grade];

    /// <summary>Object name of the item's cell and the prefix of its buttons: "sword3".</summary>
    public string CellName(int grade) => _cellName[grade];

    /// <summary>The worn grade as stored (-1 = none).</summary>
    public int GetWorn(DataController data) => Index switch
    {
        0 => data.mySwordIndex,
        1 => data.myRingIndex,
        2 => data.myPendantIndex,
        _ => data.myEarringIndex,
    };

    public void SetWorn(DataController data, int grade)
    {
        switch (Index)
        {
            case 0: data.mySwordIndex = grade; break;
            case 1: data.myRingIndex = grade; break;
            case 2: data.myPendantIndex = grade; break;
            default: data.myEarringIndex = grade; break;
        }
    }

    public int GetGatchaLevel(DataController data) => Index switch
    {
        0 => data.swordGatchaLevel,
        1 => data.ringGatchaLevel,
        2 => data.pendantGatchaLevel,
        _ => data.earringGatchaLevel,
    };

    public void SetGatchaLevel(DataController data, int level)
    {
        switch (Index)
        {
            case 0: data.swordGatchaLevel = level; break;
            case 1: data.ringGatchaLevel = level; break;
            case 2: data.pendantGatchaLevel = level; break;
            default: data.earringGatchaLevel = level; break;
        }
    }

    public int GetGatchaCount(DataController data) => Index switch
    {
        0 => data.swordGatchaCount,
        1 => data.ringGatchaCount,
        2 => data.pendantGatchaCount,
        _ => data.earringGatchaCount,
    };

    public void SetGatchaCount(DataController data, int count)
    {
        switch (Index)
        {
            case 0: data.swordGatchaCount = count; break;
            case 1: data.ringGatchaCount = count; break;
            case 2: data.pendantGatchaCount = count; break;
            default: data.earringGatchaCount = count; break;
        }
    }

    public override string ToString() => Key;
}
