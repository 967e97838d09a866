namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>An offline run: the record stays on this machine, even at quit.</summary>
    public bool offline;

    /// <summary>
    /// At quit: the record is written to the device, then pushed to the cloud service even in a
    /// local run, so the service ends up with the last state the device has; an offline run
    /// sends nothing.
    /// </summary>
    public void SaveDataWhenOff()
    {
        // Held battle changes count as a change; otherwise the write only refreshes the file.
        if (!dataModel.Flush()) dataModel.SaveData();
        if (!offline) dataModel.SaveDataToServer();
    }
}
