namespace AddonCourier.Ui;

/// <summary>A listener of the app-wide language-changed event.</summary>
public delegate void LangugeChanged();
