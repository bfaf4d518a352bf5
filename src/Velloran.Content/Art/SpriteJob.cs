namespace Velloran.Content.Art;

/// <summary>One sprite to draw into an atlas: its final name, size, 9-slice border and the recipe that draws it.</summary>
internal sealed record SpriteJob(string Name, string Kind, int Width, int Height, int[] Border, RecipeNode Node, string Var);
