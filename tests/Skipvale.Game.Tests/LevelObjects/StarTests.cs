/*
 * Checks that stars already in the level's record are switched off, and that touching a new one
 * records its slot once, after a waiting time. Level registers and loads a small scene with an
 * optional game record and score, and returns the stars with a log of the score's changes. The
 * tests choose the record and the touched star, then run frames and compare that log with the
 * stars' state.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using EnemyScene = Tarnwick.Skipvale.Tests.Enemy.EnemyScene;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class StarTests
{
    private const string k_scene = "Star Level";

    /// <summary>
    /// A level scene whose record (in the game, unless <paramref name="withGame"/> is false) has the
    /// stars <paramref name="recorded"/>, with its score, a floor and stars 0 to 2 in a row along x;
    /// the player stands in star <paramref name="touching"/> (or away from them all).
    /// </summary>
    private static (LevelScore? score, Star[] stars, List<string> sets) Level(string recorded, int touching = -1, bool withGame = true,
        bool withScore = true)
    {
        EnemyScene.Fresh();
        var stars = new Star[3];
        var sets = new List<string>();
        // The builder runs when the scene is loaded and fills the captured stars array, so the
        // array must not be read before LoadScene.
        SceneManager.Register(k_scene, () =>
        {
            if (withGame)
            {
                Game game = new GameObject("Game").AddComponent<Game>();
                game.levels = [new GameLevel { scene = k_scene, name = "One", stars = recorded.Select(c => c == '1').ToArray() }];
            }
            if (withScore) new GameObject("Level").AddComponent<LevelScore>();
            EntityScene.Floor();
            for (int i = 0; i < stars.Length; i++)
            {
                var go = new GameObject($"Star {i}");
                // Kept inactive until index and display are set, so the star knows its slot when
                // it is activated.
                go.SetActive(false);
                go.transform.position = new Vector3(i * 4f, 1f, 0f);
                go.AddComponent<SphereCollider>().radius = 0.7f;
                var display = new GameObject("Display");
                display.transform.SetParent(go.transform, false);
                stars[i] = go.AddComponent<Star>();
                stars[i].index = i;
                stars[i].display = display;
                go.SetActive(true);
            }
            EnemyScene.Player(new Vector3(touching < 0 ? -10f : touching * 4f, 0f, 0f));
        });
        SceneManager.LoadScene(k_scene);
        LevelScore? score = LevelScore.instance;
        // Attached after the load, so the log holds just later changes. Flags are stored as text,
        // such as "101", which later changes to the array cannot alter.
        if (score) score!.OnStarsSet.AddListener(flags => sets.Add(new string(Array.ConvertAll(flags, f => f ? '1' : '0'))));
        return (score, stars, sets);
    }

    [Theory]
    [InlineData("000")]
    [InlineData("010")]
    [InlineData("101")]
    [InlineData("111")]
    public void A_star_collected_in_an_earlier_visit_is_switched_off_before_play(string recorded)
    {
        (_, Star[] stars, _) = Level(recorded);
        EntityScene.Frame();
        for (int i = 0; i < stars.Length; i++) Assert.Equal(recorded[i] == '0', stars[i].gameObject.activeSelf);
    }

    [Fact]
    public void Collecting_a_star_records_its_slot_once_the_ghosting_is_over_and_never_while_it_refuses()
    {
        (LevelScore? score, Star[] stars, List<string> sets) = Level("100", touching: 2);
        // Twenty frames are a third of a second, still within the wait; the next twenty carry the
        // star past it.
        EntityScene.Frames(20);
        // Touched from the first physics step, but still ghosting: nothing recorded, the star still there.
        Assert.Empty(sets);
        Assert.Equal([true, false, false], score!.stars);
        Assert.False(stars[2].vanished);

        EntityScene.Frames(20);
        // Slot 0 comes from the record and slot 2 from this touch, so the earlier star is kept.
        // The further twenty frames show that continued contact adds no second entry.
        Assert.Equal(["101"], sets);
        Assert.True(stars[2].vanished);
        EntityScene.Frames(20);
        Assert.Equal(["101"], sets);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_game_or_a_score_a_star_still_waits_and_is_collected(bool withScore)
    {
        (LevelScore? score, Star[] stars, List<string> sets) = Level("111", touching: 1, withGame: false, withScore: withScore);
        EntityScene.Frames(60);
        // This includes the collected star: vanishing leaves its object active, unlike a star
        // switched off because of the record.
        Assert.All(stars, s => Assert.True(s.gameObject.activeSelf));
        Assert.True(stars[1].vanished);
        if (withScore) Assert.Equal(["010"], sets);
        else Assert.Null(score);
    }
}
