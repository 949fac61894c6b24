/*
 * Measures what a cloud save costs: Run fills an in-memory preference store through Fill, then
 * times CloudSave's Build and Check beside Copy, the baseline that the printed ratios divide by.
 * The payload built once at the start feeds both the size line and the checking step. Run then
 * adopts the checked save into an on-disk store in a temporary directory and times that
 * separately. All of this goes through the static GamePlatform.Preferences, so a store has to be
 * in place there before Fill or Adopt is called.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.ServerLink;

/// <summary>
/// A cloud save of a full store (every player property and every key family in use) built and read
/// back, against a plain copy of the same values into a dictionary, with the store's size.
/// </summary>
public static class CloudSaveBench
{
    /// <summary>
    /// Calls averaged by each Time measurement; Time both loops over it and divides by it.
    /// </summary>
    private const int Rounds = 200;

    /// <summary>
    /// Returns 0 whatever the timings are; the 5 ms goal is only printed beside the figure.
    /// </summary>
    public static int Run()
    {
        var store = new MemoryPreferenceStore();
        // Has to come before Fill, which takes no store and writes through DataController and
        // SmartSecurity.
        GamePlatform.Preferences = store;
        var keys = Fill();

        var payload = CloudSave.Build(store);
        // Counts the UTF-8 bytes of the four text fields alone, without field names or form
        // encoding, so the size on the wire is larger.
        var bytes = System.Text.Encoding.UTF8.GetByteCount(payload.IntData + payload.FloatData + payload.StringData + payload.UserData);
        Console.WriteLine($"store: {keys} protected keys, {store.GetString("int_smart_name").Length + store.GetString("float_smart_name").Length + store.GetString("string_smart_name").Length} registry chars; save: {bytes / 1024.0:F1} KiB");

        double build = 0, read = 0, copy = 0;
        // Each pass overwrites the three figures, so only those of the second pass are printed.
        for (var pass = 0; pass < 2; pass++) // the first pass warms up the JIT
        {
            build = Time(() => CloudSave.Build(store));
            var stored = new StoredSave("2026-05-13 10:00:00", payload.IntData, payload.FloatData, payload.StringData, payload.UserData, "");
            read = Time(() => CloudSave.Check(stored, out _));
            copy = Time(() => Copy(store));
        }
        Console.WriteLine("step                    ms per save   against a plain copy");
        Console.WriteLine($"build the five fields   {build,11:F3}   {build / copy,8:F1}x");
        Console.WriteLine($"read and check them     {read,11:F3}   {read / copy,8:F1}x");
        Console.WriteLine($"both                    {build + read,11:F3}   {(build + read) / copy,8:F1}x   (goal: under 5 ms)");
        Console.WriteLine($"plain copy (baseline)   {copy,11:F3}");

        // Taking a save over writes the whole store back in one commit: the hitch of that one frame.
        var checkedSave = CloudSave.Check(new StoredSave("", payload.IntData, payload.FloatData, payload.StringData, payload.UserData, ""), out _)!;
        var dir = Directory.CreateTempSubdirectory("idle-angel-bench-adopt-").FullName;
        try
        {
            // Declared inside the try block, so it is disposed when that block ends, before the
            // finally block deletes the directory holding its file.
            using var disk = new SqlitePreferenceStore(dir);
            GamePlatform.Preferences = disk;
            // One adoption outside the stopwatch takes the first-call costs, so the average covers
            // only repeated ones.
            CloudSave.Adopt(checkedSave);
            var watch = Stopwatch.StartNew();
            const int adoptions = 20;
            for (var i = 0; i < adoptions; i++)
                CloudSave.Adopt(checkedSave);
            Console.WriteLine($"adopting it into the preference file, one commit: {watch.Elapsed.TotalMilliseconds / adoptions:F1} ms");
        }
        finally
        {
            // Replaces the disposed disk store, so later users of the static property do not reach
            // it.
            GamePlatform.Preferences = new MemoryPreferenceStore();
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// Mean milliseconds per call over Rounds calls. It does no warm-up of its own; Run gets that
    /// by calling it in two passes.
    /// </summary>
    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++)
            action();
        return watch.Elapsed.TotalMilliseconds / Rounds;
    }

    // The least any save must do: visit every registered key once and keep its value.
    private static Dictionary<string, object> Copy(IPreferenceStore store)
    {
        // Values are boxed as objects and the dictionary grows from empty, so both costs are part
        // of the baseline.
        var copy = new Dictionary<string, object>();
        foreach (var k in CloudSave.RegistryKeys(store, "int"))
            copy[k] = store.GetInt(k);
        foreach (var k in CloudSave.RegistryKeys(store, "float"))
            copy[k] = store.GetFloat(k);
        foreach (var k in CloudSave.RegistryKeys(store, "string"))
            copy[k] = store.GetString(k);
        return copy;
    }

    /// <summary>Writes every persistent property of the player and every key family in use, with values of full width.</summary>
    private static int Fill()
    {
        var data = DataController.Instance;
        var n = 0;
        foreach (var p in typeof(DataController).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || !p.CanRead)
                continue;
            if (p.PropertyType == typeof(int))
                p.SetValue(data, 1_234_567 + n);
            else if (p.PropertyType == typeof(float))
                p.SetValue(data, 1.2345678e20f + n);
            else if (p.PropertyType == typeof(bool))
                p.SetValue(data, true);
            else
                continue;
            // Reached only for int, float and bool properties, as other types continue above; n
            // therefore counts the values written and also makes the next int differ.
            n++;
        }
        // The summary's values within their ranges, as a player at the end of the game has them.
        data.lastHuntIndex = 25999;
        // These assignments must follow the reflection loop, which would otherwise replace them
        // with numbers above a million.
        data.level = 99;
        data.mySwordIndex = data.myRingIndex = data.myPendantIndex = data.myEarringIndex = 14;
        // Writes one protected int and counts it in the captured n, so successive keys get
        // successive values.
        void Int(string key) { SmartSecurity.SetInt(key, 123_456 + n); n++; }
        string I(int i) => i.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < 9; i++)
        {
            Int("relic_" + I(i));
            Int("relic_up_" + I(i));
        }
        // Gives 4 kinds x 15 indices x 4 families = 240 keys, such as "sword0" for the empty
        // family and "sword_up3" for "_up".
        foreach (var kind in new[] { "sword", "ring", "pendant", "earring" })
            for (var g = 0; g < 15; g++)
                foreach (var family in new[] { "", "_have", "_up", "_adv_up" })
                    Int(kind + family + I(g));
        for (var d = 0; d < 12; d++)
            Int("dungeonMonsterCount" + I(d));
        for (var f = 0; f < 300; f++)
            Int("challengeCount_" + I(f));
        for (var q = 0; q < 12; q++)
            Int("repeatQuest" + I(q));
        for (var q = 0; q < 6; q++)
            Int("dailyQuest" + I(q));
        for (var day = 0; day < 30; day++)
            Int("AttendanceCheck" + I(day));
        // Even levels from 2 to 50 make 25 steps of two keys each, 50 in all.
        for (var level = 2; level <= 50; level += 2)
        {
            Int("GetFreePass" + I(level));
            Int("GetBattlePass" + I(level));
        }
        foreach (var key in new[] { "dailyQuestReward", "autoSkill", "AdsIndex", "FirstDiaAds", "FirstGetRelic", "GetEquip", "KeyCount",
                     "damageAlpha", "skillAlpha", "screenSetting", "screenHeight", "isNotification", "isReview", "lastPlayDate", "lastPlayUptime" })
            Int(key);
        SmartSecurity.SetString("nick", "천사님123");
        SmartSecurity.SetString("inside_id", CloudSave.NewDeviceId());
        SmartSecurity.SetString("myRank", "12345");
        SmartSecurity.SetString("lastPlayBoot", Guid.NewGuid().ToString());
        SmartSecurity.SetString("use_coupon_code", string.Concat(Enumerable.Range(0, 40).Select(i => "coupon_code:CODE" + I(i))));
        SmartSecurity.SetString("use_gift_code", string.Concat(Enumerable.Range(0, 200).Select(i => "gift_code:g" + I(i))));
        // The 6 stands for the SetString keys above, which do not pass through Int; adding another
        // one means raising it.
        return n + 6;
    }
}
