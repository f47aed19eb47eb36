using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

/// <summary>
/// A moveset scene whose player wears the game's figure (the PlayerModel prefab under its skin,
/// with the player's controller) and has the presentation components the test asks for.
/// </summary>
internal sealed class PresentationScene
{
    public readonly MovesetScene s;
    public readonly GameObject model;
    public readonly Animator animator;

    private PresentationScene(MovesetScene s, GameObject model)
    {
        this.s = s;
        this.model = model;
        animator = model.GetComponent<Animator>()!;
    }

    public Player player => s.player;

    public static PresentationScene Create(Vector3 feet, PlayerStats? stats = null, bool floor = true, bool feed = true)
    {
        MovesetScene s = MovesetScene.Create(feet, stats, floor: floor);
        Content.root = Content.FindDefaultRoot();
        Assets.Clear();
        GameObject template = Assets.LoadPrefab("PlayerModel") ?? throw new InvalidOperationException("no PlayerModel prefab");
        GameObject model = EngineObject.Instantiate(template, s.player.skin!, false);
        var scene = new PresentationScene(s, model);
        if (feed) s.player.gameObject.AddComponent<PlayerAnimator>().animator = scene.animator;
        return scene;
    }

    public T Add<T>() where T : Component, new() => player.gameObject.AddComponent<T>();

    /// <summary>The state the base layer plays or is fading into.</summary>
    public string animationState => AnimationTarget(animator, 0);

    public string upperBodyState => AnimationTarget(animator, 1);

    public static string AnimationTarget(Animator animator, int layer) =>
        animator.IsInTransition(layer) ? animator.GetNextAnimatorStateInfo(layer).name : animator.GetCurrentAnimatorStateInfo(layer).name;

    /// <summary>The one-shot clips the player's audio source was asked for since the last call.</summary>
    public List<AudioSource.OneShot> Sounds()
    {
        var list = new List<AudioSource.OneShot>();
        player.GetComponent<AudioSource>()?.DrainOneShots(list);
        return list;
    }
}
