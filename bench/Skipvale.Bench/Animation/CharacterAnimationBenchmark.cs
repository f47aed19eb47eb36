using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Animation;

/// <summary>
/// The player's figure from the game's content (15 joints, 17 animated channels, two layers): one animator
/// step that samples and blends its clips and writes the pose. The goals: under 20 µs a frame and
/// no managed allocation in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class CharacterAnimationBenchmark
{
    private const float k_frame = 1f / 60f;

    private static readonly int s_lateralSpeed = Animator.StringToHash("Lateral Speed");
    private static readonly int s_lateralAnimationSpeed = Animator.StringToHash("Lateral Animation Speed");
    private static readonly int s_verticalSpeed = Animator.StringToHash("Vertical Speed");
    private static readonly int s_state = Animator.StringToHash("State");
    private static readonly int s_changed = Animator.StringToHash("On State Changed");
    private static readonly int s_holding = Animator.StringToHash("Is Holding");
    private static readonly int s_grounded = Animator.StringToHash("Is Grounded");

    private Animator m_animator;
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.root = Content.FindDefaultRoot();
        GameObject template = Assets.LoadPrefab("PlayerModel") ?? throw new InvalidOperationException("no PlayerModel prefab");
        GameObject model = EngineObject.Instantiate(template);
        m_animator = model.GetComponent<Animator>()!;
        m_animator.SetBool(s_holding, true);
        for (int i = 0; i < 120; i++) m_animator.Evaluate(k_frame);
    }

    /// <summary>Walking and running: the locomotion blend at a changing speed, with the carrying layer over it.</summary>
    [Benchmark]
    public void LocomotionBlend()
    {
        float speed = 7f * (0.5f + 0.5f * MathF.Sin(m_frame++ * 0.01f));
        m_animator.SetFloat(s_lateralSpeed, speed);
        m_animator.SetFloat(s_lateralAnimationSpeed, MathF.Max(0.5f, speed / 6f));
        m_animator.Evaluate(k_frame);
    }

    /// <summary>Changing state every 15 frames, so that a cross-fade between two states (one a blend) is nearly always running.</summary>
    [Benchmark]
    public void CrossFades()
    {
        if (m_frame++ % 15 == 0)
        {
            bool air = (m_frame / 15) % 2 == 0;
            m_animator.SetInteger(s_state, air ? 5 : 1);
            m_animator.SetBool(s_grounded, !air);
            m_animator.SetFloat(s_verticalSpeed, air ? 6f : 0f);
            m_animator.SetFloat(s_lateralSpeed, 5f);
            m_animator.SetTrigger(s_changed);
        }
        m_animator.Evaluate(k_frame);
    }
}

/// <summary>
/// One engine frame of a player wearing the figure and all its presentation (the feed, sounds,
/// dust, footsteps, lean and spin trail) running circles and jumping on a grass floor; the goal is
/// no managed allocation in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class PresentationFrameBenchmark
{
    private Transform m_camera;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.root = Content.FindDefaultRoot();
        m_camera = new GameObject("Main Camera") { tag = "MainCamera" }.transform;
        var floor = new GameObject("Floor") { tag = "Surface/Grass" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);

        GameObject body = BenchPlayer.Create(new Vector3(0f, 1.02f, 0f));
        Tarnwick.Skipvale.Player player = body.GetComponent<Tarnwick.Skipvale.Player>()!;
        GameObject model = EngineObject.Instantiate(Assets.LoadPrefab("PlayerModel")!, body.transform, false);
        model.transform.localPosition = new Vector3(0f, -1f, 0f);
        player.skin = model.transform;

        static AudioClip Clip(string name) => new(name, new float[256], 22050);
        body.AddComponent<AudioSource>().playOnAwake = false;
        body.AddComponent<PlayerAnimator>().animator = model.GetComponent<Animator>()!;
        PlayerAudio audio = body.AddComponent<PlayerAudio>();
        audio.jump = [Clip("jump 1"), Clip("jump 2")];
        PlayerParticles particles = body.AddComponent<PlayerParticles>();
        ParticleSystem Effect(string name) => model.transform.Find("Effects/" + name)!.GetComponent<ParticleSystem>()!;
        particles.walkDust = Effect("Walk Dust");
        particles.landDust = Effect("Land Dust");
        particles.hurtDust = Effect("Hurt Dust");
        particles.dashDust = Effect("Dash Dust");
        particles.speedTrails = Effect("Speed Trails");
        PlayerFootsteps footsteps = body.AddComponent<PlayerFootsteps>();
        footsteps.surfaces = [new PlayerFootsteps.Surface { tag = "Surface/Grass", footsteps = [Clip("grass 1"), Clip("grass 2")], landings = [Clip("grass landing")] }];
        body.AddComponent<PlayerLean>().target = model.transform;
        body.SetActive(true);

        BenchPlayer.RunInCircles();
        FrameLoop.Run(600);
    }

    [Benchmark]
    public void Frame()
    {
        m_camera.Rotate(0f, 1.5f, 0f);
        FrameLoop.Step(1f / 60f);
    }
}
