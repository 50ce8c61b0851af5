using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>A named screen of the game; the game manager enters and exits it.</summary>
    public abstract class GameState : Component
    {
        public GameManager? manager;

        /// <summary>The state becomes active; <paramref name="from"/> is the state active before (null at start).</summary>
        public abstract void Enter(GameState? from);
        /// <summary>The state stops being active; <paramref name="to"/> is entered next.</summary>
        public abstract void Exit(GameState to);
        public abstract void Tick();
        public abstract string GetName();
    }
}
