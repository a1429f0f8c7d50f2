namespace Game.Content;

using Game.Framework;

/// <summary>
/// The game scene's idle motion, all by <see cref="TweenController"/>: the coin of the money pill
/// spins, the play control breathes, an arrow bobs over the player until the level starts, and at
/// the end of the track two flags swing, a sign tilts and a big coin turns. They run on real time
/// in the fixed step, so they keep moving while the game is paused.
/// </summary>
public static class SceneDecor
{
    public static void DecorateInterface(Image coinIcon, SceneObject playControl)
    {
        var spin = coinIcon.SceneObject.AddComponent<TweenController>();
        spin.type = MovementType.Circular;
        spin.rotationAxis = RotationAxis.Y;
        spin.rotationSpeed = 180f;
        spin.tweenTime = 1.5f;

        var pulse = playControl.AddComponent<TweenController>();
        pulse.type = MovementType.Scale;
        pulse.scale = new Vector3(1.06f, 1.06f, 1f);
        pulse.tweenTime = 0.7f;
        pulse.ease = Ease.InOutSine;
    }

    public static void DecorateWorld(Transform player)
    {
        // Over the player's head, pointing down at it.
        var marker = Shapes.Empty(player, "Marker", new Vector3(0f, 2.1f, 0f));
        Shapes.Mesh(marker.Transform, "Arrow", Shapes.Cone, Palette.Glowing(Palette.GunAccent, 0.5f), Vector3.Zero, new Vector3(180f, 0f, 0f), new Vector3(0.55f, 0.6f, 0.55f), false);
        var bob = marker.AddComponent<TweenController>();
        bob.type = MovementType.BasicMovement;
        bob.movementDirection = MovementDirection.Up;
        bob.movementRange = 0.18f;
        bob.symmetrical = true;
        bob.tweenTime = 0.5f;
        bob.ease = Ease.InOutSine;
        marker.AddComponent<HideOnGameStart>();

        foreach (float side in new[] { -1f, 1f })
        {
            Flag(new Vector3(side * 5.4f, Templates.FloorY, 33.2f), side < 0 ? Palette.Bad : Palette.Accent);
        }

        // A sign that points the way, tilting on its post.
        Shapes.Mesh(null, "SignPost", Shapes.Cylinder, Palette.LitMaterial(Palette.GearDark), new Vector3(-3.6f, Templates.FloorY + 1.2f, 33.6f), null, new Vector3(0.18f, 2.4f, 0.18f));
        var board = Shapes.Empty(null, "Sign", new Vector3(-3.6f, Templates.FloorY + 2.4f, 33.4f));
        Shapes.Mesh(board.Transform, "Board", Shapes.Cube, Palette.LitMaterial(Palette.GunAccent, 0.4f), new Vector3(0f, 0.55f, 0f), null, new Vector3(1.6f, 1.1f, 0.12f));
        Shapes.Mesh(board.Transform, "Mark", Shapes.Cone, Palette.LitMaterial(Palette.Ink), new Vector3(0f, 0.55f, -0.1f), new Vector3(0f, 0f, -90f), new Vector3(0.5f, 0.6f, 0.1f), false);
        var tilt = board.AddComponent<TweenController>();
        tilt.type = MovementType.Slice;
        tilt.rotationAxis = RotationAxis.Z;
        tilt.maxDegree = 9f;
        tilt.tweenTime = 1.2f;
        tilt.ease = Ease.InOutSine;

        // A big coin over the far wall, turning.
        var coin = Shapes.Empty(null, "CoinSign", new Vector3(2.6f, Templates.FloorY + 3.6f, 34f));
        Shapes.Mesh(coin.Transform, "Disc", Shapes.CoinDisc, Palette.Glowing(Palette.Coin, 0.3f), Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(1.8f, 1.8f, 1.8f));
        Shapes.Mesh(null, "CoinPost", Shapes.Cylinder, Palette.LitMaterial(Palette.GearDark), new Vector3(2.6f, Templates.FloorY + 1.3f, 34f), null, new Vector3(0.18f, 2.6f, 0.18f));
        var turn = coin.AddComponent<TweenController>();
        turn.type = MovementType.Circular;
        turn.rotationAxis = RotationAxis.Y;
        turn.rotationSpeed = 90f;
    }

    private static void Flag(Vector3 foot, Color color)
    {
        Shapes.Mesh(null, "FlagPole", Shapes.Cylinder, Palette.LitMaterial(Palette.Slot), foot + new Vector3(0f, 1.6f, 0f), null, new Vector3(0.14f, 3.2f, 0.14f));
        var hinge = Shapes.Empty(null, "Flag", foot + new Vector3(0f, 2.75f, 0f));
        Shapes.Mesh(hinge.Transform, "Cloth", Shapes.Cube, Palette.LitMaterial(color, 0.2f), new Vector3(0.7f * MathF.Sign(-foot.X), 0f, 0f), null, new Vector3(1.4f, 0.9f, 0.06f));
        var swing = hinge.AddComponent<TweenController>();
        swing.type = MovementType.Oscillation;
        swing.rotationAxis = RotationAxis.Y;
        swing.maxDegree = 22f;
        swing.tweenTime = 1.6f;
        swing.ease = Ease.InOutSine;
        swing.randomDelay = true;
        swing.randomDelayLimits = new Vector2(0f, 0.8f);
    }
}
