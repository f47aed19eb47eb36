using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The operations menu buttons bind: play, load a scene, add retries. Starts the advertising
/// package before its scene's first frame.
/// </summary>
public class GameController : MonoBehaviour
{
    protected Game m_game => Game.instance;

    protected GameLoader m_loader => GameLoader.instance;

    public virtual void AddRetries(int amount) => m_game.retries += amount;

    public virtual void LoadScene(string scene) => m_loader.Load(scene);

    public virtual void Play() => m_loader.Load("TestLevelScene");

    protected sealed override void Start() => Advertising.Initialize();
}
