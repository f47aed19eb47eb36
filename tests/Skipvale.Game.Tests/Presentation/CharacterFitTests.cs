using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Presentation;

/// <summary>The figure's poses against the player's capsule (radius 0.5, height 2, feet at 0; 1 high when crouched).</summary>
public class CharacterFitTests
{
    // State, the parameters that choose its motion, how far out from the capsule's axis and how high the figure may reach.
    public static TheoryData<string, float, float, float, float> poses => new()
    {
        { "Locomotion", 0f, 0f, 0.95f, 2.05f },
        { "Locomotion", 3f, 0f, 0.95f, 2.05f },
        { "Locomotion", 7f, 0f, 0.95f, 2.05f },
        { "Brake", 0f, 0f, 0.95f, 2.05f },
        { "Crouch", 0f, 0f, 0.95f, 1.05f },
        { "Crawl", 2.5f, 0f, 0.95f, 1.05f },
        { "Air", 0f, 8f, 0.95f, 2.05f },
        { "Air", 0f, -10f, 0.95f, 2.05f },
        // A somersault sweeps the tucked figure round the hips, a little wider than the capsule.
        { "Double Jump", 0f, 0f, 1.05f, 2.05f },
        { "Spin", 0f, 0f, 0.95f, 2.05f },
        { "Backflip", 0f, 0f, 1.05f, 2.05f },
        { "Stomp Start", 0f, 0f, 1.05f, 2.05f },
        { "Stomp Fall", 0f, 0f, 0.95f, 2.05f },
        { "Stomp Land", 0f, 0f, 0.95f, 2.05f },
        { "Glide", 0f, 0f, 0.95f, 2.05f },
        { "Wall Drag", 0f, 0f, 0.95f, 2.05f },
        { "Ledge Hang", 0f, 0f, 0.95f, 2.1f },
        { "Ledge Hang", 1.5f, 0f, 0.95f, 2.1f },
        { "Pole", 0f, 0f, 0.95f, 2.05f },
        { "Pole", 0f, 3f, 0.95f, 2.05f },
        { "Hurt", 0f, 0f, 0.95f, 2.05f },
        // Stretched out along the way it faces: diving, sliding, dashing, swimming and lying dead.
        { "Dash", 0f, 0f, 1.3f, 2.05f },
        { "Air Dive", 0f, 0f, 1.3f, 2.05f },
        { "Belly Slide", 0f, 0f, 1.3f, 2.05f },
        { "Swim", 0f, 0f, 1.3f, 2.05f },
        { "Die", 0f, 0f, 1.3f, 2.05f },
    };

    [Theory]
    [MemberData(nameof(poses))]
    public void Every_pose_stays_within_what_the_capsule_fits(string state, float lateral, float vertical, float reach, float top)
    {
        GameObject model = CharacterModel.Instantiate();
        Animator animator = model.GetComponent<Animator>()!;
        for (int i = 0; i <= 8; i++)
        {
            CharacterModel.Pose(animator, state, i / 8f, lateral, vertical);
            Bounds b = CharacterModel.MeshBounds(model);
            string at = $"{state} at {i / 8f}: {b.min} .. {b.max}";
            Assert.True(b.min.Y >= -0.04f, at);
            Assert.True(b.max.Y <= top, at);
            Assert.True(MathF.Max(MathF.Max(-b.min.X, b.max.X), MathF.Max(-b.min.Z, b.max.Z)) <= reach, at);
        }
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(7f)]
    public void Walking_and_running_the_legs_and_arms_alternate(float lateralSpeed)
    {
        GameObject model = CharacterModel.Instantiate();
        Animator animator = model.GetComponent<Animator>()!;
        const int samples = 16;
        var left = new float[samples];
        var right = new float[samples];
        var leftHand = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            CharacterModel.Pose(animator, "Locomotion", (float)i / samples, lateralSpeed);
            left[i] = CharacterModel.Joint(model, CharacterModel.k_footL).Z;
            right[i] = CharacterModel.Joint(model, CharacterModel.k_footR).Z;
            leftHand[i] = CharacterModel.Joint(model, CharacterModel.k_handL).Z;
        }

        // Half a cycle later the right foot is where the left one was; the left hand swings against the left foot.
        for (int i = 0; i < samples; i++) Assert.Equal(left[i], right[(i + samples / 2) % samples], 2);
        Assert.True(left.Max() - left.Min() > 0.5f, "the feet travel");
        int front = Array.IndexOf(left, left.Max());
        int back = Array.IndexOf(left, left.Min());
        Assert.True(leftHand[front] < leftHand[back], "the left arm swings back as the left foot comes forward");
    }
}
