using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// The writing thread's side of a save: fills the record from a snapshot, encodes it and replaces the file. The
/// record, the encoder's buffer and the file's paths are kept from one save to the next, so a save no larger than
/// one before allocates nothing.
/// </summary>
internal sealed class SaveRecordWriter
{
    private readonly ReusedRecord _record = new();
    private readonly GameDataWriter _encoder = new();
    private AtomicFileTarget? _target;

    public void Write(SaveSnapshot snapshot) =>
        SaveLoadManager.WriteRecord(TargetOf(snapshot.File), _encoder, snapshot.ToRecord(_record));

    /// <summary>
    /// Encodes <paramref name="snapshot"/> without writing it and works out its file's paths, before the first save:
    /// the encoder is compiled, and its buffer and the one the old file is copied to the backup through have the
    /// save's size (the file on disk is the one just loaded, of about that size).
    /// </summary>
    public void Warm(SaveSnapshot snapshot)
    {
        var target = TargetOf(snapshot.File);
        target.ReserveCopy(SaveLoadManager.WarmUpEncoder(_encoder, snapshot.ToRecord(_record)));
    }

    private AtomicFileTarget TargetOf(string file)
    {
        if (_target == null || !string.Equals(_target.Path, file, StringComparison.Ordinal)) _target = SaveLoadManager.TargetOf(file);
        return _target;
    }
}
