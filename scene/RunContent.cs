/// <summary>The run's content: roads, obstacles, the runner, spawners and the follow camera.</summary>
public static class RunContent
{
    public static void Build(SceneContext ctx) { _ = ctx; }
}
