/// <summary>One entry of the obstacle catalogue: a template name, its lanes and its level weights.</summary>
public sealed class ObstacleEntry
{
    public ObstacleEntry(string template, ObstaclePlacement placement, params (int Level, int Count)[] weights)
    {
        Template = template;
        Placement = placement;
        Weights = weights;
    }

    public string Template { get; }
    public ObstaclePlacement Placement { get; }
    public (int Level, int Count)[] Weights { get; }
}
