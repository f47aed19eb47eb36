/*
 * Pins down the values of the player's profile from two sides: the asset in the content folder and
 * an instance created in code. The first test compares the two field by field through reflection,
 * and the others compare a new instance with literal values. Changing a default therefore means
 * changing the content asset as well, and the expected value here if it is listed.
 */
using System.Reflection;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Players;

public class PlayerStatsTests
{
    public PlayerStatsTests() => PlayerScene.Fresh();

    [Fact]
    public void The_content_profile_holds_exactly_the_defaults_of_a_new_profile()
    {
        PlayerStats loaded = PlayerScene.Stats();
        PlayerStats fresh = DataAsset.CreateInstance<PlayerStats>();

        FieldInfo[] fields = SerializedFields.Of(typeof(PlayerStats));
        // The fixed count makes adding or removing a serialized field fail here, so the loop below
        // cannot quietly compare fewer fields than intended.
        Assert.Equal(110, fields.Length);
        // The values arrive boxed as objects, so they are compared with Equals; == would compare
        // references.
        foreach (FieldInfo field in fields)
            Assert.True(Equals(field.GetValue(fresh), field.GetValue(loaded)), $"{field.Name} differs");
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Error);
    }

    [Theory]
    [InlineData("snapForce", 15f)]
    [InlineData("rotationSpeed", 970f)]
    [InlineData("gravity", 38f)]
    [InlineData("fallGravity", 65f)]
    [InlineData("gravityTopSpeed", 50f)]
    [InlineData("brakeThreshold", -0.8f)]
    [InlineData("runningTopSpeed", 7.5f)]
    [InlineData("coyoteJumpThreshold", 0.15f)]
    [InlineData("maxJumpHeight", 17f)]
    [InlineData("minJumpHeight", 10f)]
    [InlineData("waterConversion", 0.35f)]
    [InlineData("hurtUpwardForce", 10f)]
    [InlineData("hurtBackwardsForce", 5f)]
    [InlineData("backflipJumpHeight", 23f)]
    [InlineData("groundDashCoolDown", 0.5f)]
    [InlineData("allowedAirDashes", 1f)]
    public void A_new_profile_starts_with_the_listed_values(string field, float expected)
    {
        PlayerStats stats = DataAsset.CreateInstance<PlayerStats>();

        // GetField finds public fields only, and the cast unboxes to exactly float: an int field
        // would throw here even if its value matched, so rows can name float fields only.
        Assert.Equal(expected, (float)typeof(PlayerStats).GetField(field)!.GetValue(stats)!);
    }

    [Fact]
    public void A_new_profile_allows_every_move_but_picking_up_in_the_air_and_has_no_layers()
    {
        PlayerStats stats = DataAsset.CreateInstance<PlayerStats>();

        Assert.Equal(1, stats.multiJumps);
        Assert.Equal(1, stats.allowedAirSpins);
        Assert.False(stats.canPickUpOnAir);
        Assert.True(stats.canPickUp && stats.canJumpWhileHolding && stats.canWallDrag && stats.canPoleClimb &&
                    stats.canSpin && stats.canAirSpin && stats.canAirDive && stats.canStompAttack && stats.canLedgeHang &&
                    stats.canClimbLedges && stats.canBackflip && stats.canGlide && stats.canAirDash && stats.canGroundDash);
        Assert.Equal(0, stats.wallDragLayers.value);
        Assert.Equal(0, stats.ledgeHangingLayers.value);
        Assert.Equal(0, stats.ledgeClimbingLayers.value);
    }
}
