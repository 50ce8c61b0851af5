/// <summary>The silhouette of a sword in the catalogue.</summary>
public enum SwordStyle { Straight, Broad, Curved, Cleaver, Crystal }
