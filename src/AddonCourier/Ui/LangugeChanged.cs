namespace AddonCourier.Ui;

/// <summary>A listener of the app-wide language-changed event (the type's name is the system's own, spelled so).</summary>
public delegate void LangugeChanged();
