namespace Detective.Ui;

/// <summary>Builds a fresh, unattached subtree with its components; <see cref="Scene.Instantiate"/> attaches it.</summary>
public delegate Node NodeTemplate();
