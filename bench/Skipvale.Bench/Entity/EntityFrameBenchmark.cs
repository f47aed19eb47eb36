/*
 * Times a 1/60 s frame loop step over pairs of one walker and one crate. Setup registers the
 * walker state, lays the floor, builds the pairs and runs 30 frames so that the walkers are
 * already in motion. Each frame the state's step drives its walker along X, and the crate's own
 * component counts the contacts reported to it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Entities;

/// <summary>
/// One engine frame of walking entities on a floor among crates that they touch: the state step,
/// the capsule move, ground detection, contacts and penetration recovery of each. The frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EntityFrameBenchmark
{
    [Params(50)]
    public int entities;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        // Registered before any walker exists, because the walkers name their state by string and
        // the manager builds its list from those strings.
        EntityStateRegistry.Register<WalkerState>();

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(200f, 1f, 200f);
        floor.AddComponent<BoxCollider>();

        for (int i = 0; i < entities; i++)
        {
            // Pairs stand ten to a row, 4 units apart: i = 23 gives X 12, Z 8. The crate's centre
            // is 0.9 further along X, on the line its walker moves along.
            var at = new Vector3(i % 10 * 4f, 0f, i / 10 * 4f);
            var crate = new GameObject("Crate " + i);
            crate.transform.position = at + new Vector3(0.9f, 0.5f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Touched>();

            var go = new GameObject("Walker " + i);
            go.SetActive(false);
            go.transform.position = at + Vector3.up;
            go.AddComponent<CharacterController>();
            // FullName keeps the namespace and joins the nested type with "+", so the string
            // follows any rename of the state.
            go.AddComponent<WalkerStateManager>().states = [typeof(WalkerState).FullName!];
            go.AddComponent<Walker>();
            go.SetActive(true);
        }
        FrameLoop.Run(30);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    public sealed class Walker : Entity<Walker>;

    public sealed class WalkerStateManager : EntityStateManager<Walker>
    {
        public string[] states = [];

        protected override List<EntityState<Walker>> GetStateList() => EntityState<Walker>.CreateListFromStringArray(states);
    }

    /// <summary>Walks towards the crate and back, with gravity and ground snapping.</summary>
    public sealed class WalkerState : EntityState<Walker>
    {
        protected override void OnEnter(Walker entity) { }

        protected override void OnExit(Walker entity) { }

        protected override void OnStep(Walker entity)
        {
            // The sine repeats about every 3.14 s and all walkers read the same clock, so they
            // move in step. Within 0.2 of zero they brake instead of turning at once; from time 0
            // the first push, towards +X, comes after about 0.1 s.
            float phase = MathF.Sin(Time.time * 2f);
            if (MathF.Abs(phase) > 0.2f) entity.Accelerate(new Vector3(MathF.Sign(phase), 0f, 0f), 20f, 10f, 3f);
            else entity.Decelerate(30f);
            entity.Gravity(40f);
            entity.SnapToGround(10f);
            // Comes after the speed change above, so the walker turns towards this step's lateral
            // velocity, not the previous one's.
            entity.FaceDirection(entity.lateralVelocity, 360f);
        }

        public override void OnContact(Walker entity, Collider other) { }
    }

    public sealed class Touched : MonoBehaviour, IEntityContact
    {
        public int contacts;

        public void OnEntityContact(Entity entity) => contacts++;
    }
}
