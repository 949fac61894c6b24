using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>The texture offset of one scenery layer, in picture widths.</summary>
public sealed class ScrollMaterial
{
    public Vector2 TextureOffset;
}

/// <summary>
/// Scrolls one scenery layer while the hero runs (or dashes at a monster) by moving its texture
/// offset. The picture is drawn as two side-by-side tiles placed from the offset, so the host
/// needs no texture wrapping.
/// </summary>
public sealed class BackgroundManager : Behaviour
{
    public float scrollSpeed = 0.1f;
    public ScrollMaterial? thisMaterial;

    /// <summary>Width of one tile in world units.</summary>
    public float TileWidth = 7.2f;

    /// <summary>The two tiles that show the picture; their local x follows the offset.</summary>
    public SceneObject? TileA;
    public SceneObject? TileB;

    protected override void Start()
    {
        thisMaterial ??= new ScrollMaterial();
        Place();
    }

    protected override void Update()
    {
        var data = DataController.Instance;
        var material = thisMaterial!;
        var dt = Time.DeltaTime;
        if (data.isRunning)
            material.TextureOffset.X += dt * scrollSpeed * data.totalMoveSpeed;
        else if (data.dashAttack && !data.isNearMonster)
            material.TextureOffset.X += dt * scrollSpeed * 5f * data.totalMoveSpeed;
        // Only the fraction matters for the picture; keeping it small keeps float precision over hours.
        material.TextureOffset.X -= MathF.Floor(material.TextureOffset.X);
        material.TextureOffset.Y = 0f;
        Place();
    }

    private void Place()
    {
        var x = -thisMaterial!.TextureOffset.X * TileWidth;
        if (TileA is not null)
            TileA.LocalPosition = new Vector2(x, TileA.LocalPosition.Y);
        if (TileB is not null)
            TileB.LocalPosition = new Vector2(x + TileWidth, TileB.LocalPosition.Y);
    }
}
