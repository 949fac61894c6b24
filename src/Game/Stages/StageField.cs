using System.Numerics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Stages;

/// <summary>The sceneries of the field, the dungeons and the tower, built under the field object.</summary>
public sealed class StageSceneries
{
    public SceneObject[] Maps = [];
    public SceneObject[] DungeonMaps = [];
    public SceneObject? TowerMap;
}

/// <summary>
/// Builds the scenery: per set three layers (far, mid, ground) that tile sideways and scroll at
/// their own speeds, their bottom edges 1.8 units below the walking line (the field's origin).
/// </summary>
public static class StageField
{
    public const float TileWidth = 7.2f;
    public const float LayerBottom = -1.8f;

    /// <summary>Camera position that puts the walking line in the upper half of the screen, below the top bar.</summary>
    public static readonly Vector2 CameraPosition = new(0f, -0.6f);

    /// <summary>Ground scrolls one picture width (7.2 units) per second per unit of running speed, as fast as monsters walk.</summary>
    private static readonly (string Layer, float Height, float Speed, int Order)[] Layers =
    [
        ("far", 7.2f, 0.15f, -30),
        ("mid", 3.6f, 0.5f, -20),
        ("ground", 2.4f, 1f, -10),
    ];

    public static StageSceneries Build(Scene scene, SceneObject field)
    {
        var result = new StageSceneries();
        var root = scene.CreateObject("Scenery", field);
        result.Maps = new SceneObject[StagePosition.FieldMapCount];
        for (var i = 0; i < result.Maps.Length; i++)
            result.Maps[i] = BuildSet(scene, root, "Map" + i, "bg" + i);
        // Each dungeon its own scenery, set bgd0 to bgd11.
        result.DungeonMaps = new SceneObject[Dungeons.Count];
        for (var d = 0; d < result.DungeonMaps.Length; d++)
            result.DungeonMaps[d] = BuildSet(scene, root, "DungeonMap" + d, "bgd" + d);
        result.TowerMap = BuildSet(scene, root, "TowerMap", "bgt");
        foreach (var m in result.Maps)
            m.SetActive(false);
        foreach (var m in result.DungeonMaps)
            m.SetActive(false);
        result.TowerMap.SetActive(false);
        return result;
    }

    private static SceneObject BuildSet(Scene scene, SceneObject parent, string name, string artSet)
    {
        var set = scene.CreateObject(name, parent);
        foreach (var (layer, height, speed, order) in Layers)
        {
            var layerObject = scene.CreateObject(layer, set);
            layerObject.LocalPosition = new Vector2(0f, LayerBottom);
            var tileA = Tile(scene, layerObject, artSet + "/" + layer, height, order);
            var tileB = Tile(scene, layerObject, artSet + "/" + layer, height, order);
            var scroll = layerObject.AddComponent<BackgroundManager>();
            scroll.scrollSpeed = speed;
            scroll.TileWidth = TileWidth;
            scroll.TileA = tileA;
            scroll.TileB = tileB;
        }
        return set;
    }

    private static SceneObject Tile(Scene scene, SceneObject layer, string sprite, float height, int order)
    {
        var tile = scene.CreateObject("Tile", layer);
        tile.Sprite = new SpriteRenderer { Sprite = sprite, Size = new Vector2(TileWidth, height), SortingOrder = order };
        return tile;
    }
}
