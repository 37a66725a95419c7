namespace Quvarel.Platform.Ui;

/// <summary>Marks components that receive interface events.</summary>
public interface IEventSystemHandler;
