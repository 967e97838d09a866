namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>
    /// At quit: the record is written to the device, then pushed to the cloud service even in a
    /// local run, so the service ends up with the last state the device has.
    /// </summary>
    public void SaveDataWhenOff()
    {
        dataModel.SaveData();
        dataModel.SaveDataToServer();
    }
}
