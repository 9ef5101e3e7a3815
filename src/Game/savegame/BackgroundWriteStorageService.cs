using System.Globalization;
using Engine;
using Tavric.RxSystem;

namespace Tavric.SaveGameSystem;

/// <summary>
/// What the file back ends share: a folder per database with its password file "dbp.dat", dirty
/// marks taken under the database lock, a background writer on a tick clock that writes them in
/// passes (and is restarted after a fault), and a write of everything when the game goes to the
/// background or the database closes. A back end supplies the tick rule and how a pass's records
/// reach its files.
/// </summary>
/// <remarks>
/// The game thread only marks records under the database lock. A pass takes its records under that
/// lock and, before letting it go, joins the queue for the file gate, so passes write in the order of
/// their snapshots and the newest snapshot is always the one left on disk. Whoever holds the file
/// gate never waits for the database lock. Records that could not be taken or written stay marked.
/// </remarks>
public abstract class BackgroundWriteStorageService : StorageService
{
    public const string dbFileName = "db.dat";
    public const string dbPassFileName = "dbp.dat";

    readonly HashSet<SGNode> hashSetNodeChanged = new(ReferenceEqualityComparer.Instance);
    readonly Disposables disposables = new();
    readonly bool startWriter;

    private protected Database database = null!;
    private protected byte[] dbPassBytes = [];
    private protected string rootFolderPath = string.Empty;
    private protected string filePath_Database = string.Empty;
    private protected string filePath_DatabasePass = string.Empty;

    /// <summary>Held while a pass writes files; a reader of those files that must not see them half-changed takes it too.</summary>
    private protected readonly object fileGate = new();

    // A group of changes longer than this on the tick clock is taken as forgotten: the writer goes on.
    const ulong TransactionBoundMilliseconds = 2000;

    // While writes keep failing (a full disk) the writer waits longer before each retry, up to this bound,
    // and logs a file's failure again only when its error changes or once per bound.
    const ulong RetryBoundMilliseconds = 2000;

    readonly Dictionary<string, (string error, ulong loggedAt)> failingFiles = new(StringComparer.Ordinal);

    // The errno values .NET passes on as an IOException's HResult on Linux and macOS.
    const int ErrnoNoSpace = 28;
    const int ErrnoReadOnly = 30;
    const int ErrnoQuota = 122;

    volatile bool folderReady;
    volatile string? saveProblem;
    bool unreadSave;
    ulong retryDelay;
    ulong nextRetryAt;
    volatile bool lastPassFailed;

    bool databaseChanged;
    int transactionDepth;
    ulong transactionStarted;
    bool transactionOverrunLogged;
    long nodeIdFloor;
    volatile bool passTaken;
    volatile bool unnamedRecordsChecked;
    volatile bool isServiceClosed;
    volatile bool m_continueThreadUpdateToDisk = true;
    volatile bool isUpdatingAllChangesToDisk;
    Task? m_taskUpdateToDisk;

    // The writer's tick clock in nominal milliseconds: it advances one tick per loop, whatever a pass took.
    ulong currentMillisecond;
    ulong lastTimeSetChanges;
    ulong lastTimeUpdateAllChangesToDisk;

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <see cref="Tick"/>.</param>
    private protected BackgroundWriteStorageService(bool startWriter) => this.startWriter = startWriter;

    /// <summary>The writer's sleep and clock step.</summary>
    protected abstract ulong TickMilliseconds { get; }

    public bool IsTaskUpdateToDiskFinished => m_taskUpdateToDisk?.IsCompleted ?? true;

    public bool IsTaskUpdateToDiskFaulted => m_taskUpdateToDisk?.IsFaulted ?? false;

    /// <summary>True while a pass of the background writer runs (not a pass at a pause, a quit or a close).</summary>
    protected bool IsUpdatingAllChangesToDisk => isUpdatingAllChangesToDisk;

    public override void CloseService()
    {
        lock (database)
        {
            if (isServiceClosed)
                return;
            isServiceClosed = true;
        }

        disposables.Dispose();
        m_continueThreadUpdateToDisk = false;
        WritePass(true);
        if (m_taskUpdateToDisk is { IsFaulted: true } task)
            Debug.LogException(task.Exception!);
        if (lastPassFailed)
            Debug.LogError("Save database " + database.DatabaseId + " closed with " + UnwrittenRecordCount().ToString(CultureInfo.InvariantCulture) + " records not written");
    }

    /// <summary>The records still marked after a failed pass: the root record counts as one, a merged container's pending file as one.</summary>
    int UnwrittenRecordCount()
    {
        lock (database)
        {
            var count = hashSetNodeChanged.Count + (databaseChanged ? 1 : 0);
            return count == 0 && HasUnsavedWrites ? 1 : count;
        }
    }

    /// <summary>
    /// Logs a file that could not be written, unless the same error was logged for it within the retry
    /// bound; so a full disk costs one line per file and bound, not one per pass.
    /// </summary>
    private protected void ReportWriteFailure(string path, string message)
    {
        var now = Volatile.Read(ref currentMillisecond);
        lock (failingFiles)
        {
            if (failingFiles.TryGetValue(path, out var last) && last.error == message && now - last.loggedAt < RetryBoundMilliseconds)
                return;
            failingFiles[path] = (message, now);
        }

        Debug.LogError(message);
    }

    /// <summary>Forgets a file's failure once it was written, so its next failure is logged at once.</summary>
    private protected void ReportWriteSuccess(string path)
    {
        lock (failingFiles)
        {
            if (failingFiles.Count > 0)
                failingFiles.Remove(path);
        }
    }

    /// <summary>Writes every dirty record on the calling thread, after waiting for a pass already writing.</summary>
    public override void SaveAllChangesImmediately() => WritePass(true);

    public override void SetDatabaseChanged(Database database)
    {
        lock (database)
        {
            databaseChanged = true;
            Volatile.Write(ref lastTimeSetChanges, Volatile.Read(ref currentMillisecond));
        }
    }

    public override void SetNodeChanged(SGNode node)
    {
        lock (database)
        {
            if (!node.HasNodeId)
                throw new InvalidOperationException("Không thể set changed cho node không có nodeId");
            hashSetNodeChanged.Add(node);
            Volatile.Write(ref lastTimeSetChanges, Volatile.Read(ref currentMillisecond));
        }
    }

    public override void BeginTransaction()
    {
        lock (database)
        {
            if (transactionDepth++ > 0)
                return;
            transactionStarted = Volatile.Read(ref currentMillisecond);
            transactionOverrunLogged = false;
        }
    }

    /// <summary>How many groups of changes are open.</summary>
    internal int TransactionDepth
    {
        get
        {
            lock (database)
                return transactionDepth;
        }
    }

    public override void Commit()
    {
        lock (database)
        {
            if (transactionDepth == 0)
            {
                Debug.LogError("Commit without a matching BeginTransaction on save database " + database.DatabaseId);
                return;
            }

            transactionDepth--;
        }
    }

    public override bool HasChangesNeedWriteToStorage()
    {
        lock (database)
            return databaseChanged || hashSetNodeChanged.Count > 0 || HasUnsavedWrites;
    }

    public void StartThreadUpdateToDisk()
    {
        m_continueThreadUpdateToDisk = true;
        var task = new Task(ThreadUpdateToDisk, TaskCreationOptions.LongRunning);
        task.ContinueWith(OnWriterEnded, TaskScheduler.Default);
        m_taskUpdateToDisk = task;
        task.Start();
    }

    /// <summary>Lets the writer end at its next tick.</summary>
    public void StopThreadUpdateToDisk() => m_continueThreadUpdateToDisk = false;

    /// <summary>Whether the writer passes at this tick, given the clock distance to the last mark and to the last pass.</summary>
    protected abstract bool IsPassDue(ulong sinceLastChange, ulong sinceLastPass);

    /// <summary>Whether an earlier pass took records that have not reached the disk yet (a back end that retries them whole).</summary>
    private protected virtual bool HasUnsavedWrites => false;

    /// <summary>Stores a pass's records; the file gate is held. Records that fail go into the snapshot's failure lists.</summary>
    private protected abstract void WriteOut(WriteSnapshot snapshot);

    /// <summary>
    /// Makes the database folder (data folder joined with the format filled with the database id) and
    /// reads the key from its password file; a password file that does not decrypt moves the folder aside.
    /// A folder that cannot be made, read or written leaves the database in memory (false): the writer
    /// tries the folder again before each pass, and saves what is pending once it can.
    /// </summary>
    private protected bool PrepareFolder(Database database, string dataFolder, string rootFolderPathFormat)
    {
        this.database = database;

        // A database made without the facade reaches here with an id nobody has checked yet.
        SaveGame.CheckFolderSafeId(database.DatabaseId);
        rootFolderPath = Path.Combine(dataFolder, string.Format(CultureInfo.InvariantCulture, rootFolderPathFormat, database.DatabaseId));
        filePath_Database = Path.Combine(rootFolderPath, dbFileName);
        filePath_DatabasePass = Path.Combine(rootFolderPath, dbPassFileName);
        if (TryOpenFolder())
            return true;

        // A password file that is there but could not be read guards a save this run never loaded.
        unreadSave = File.Exists(filePath_DatabasePass) || Directory.Exists(filePath_DatabasePass);
        return false;
    }

    bool TryOpenFolder()
    {
        try
        {
            Directory.CreateDirectory(rootFolderPath);
            dbPassBytes = SaveFolderRecovery.ReadOrResetPassword(rootFolderPath, filePath_DatabasePass, database.DatabaseId);
            folderReady = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFolderFailure(e);
            return false;
        }
    }

    /// <summary>
    /// Opens the folder that could not be opened before; a save that was there but could not be read is
    /// moved aside first, so what this run played is never mixed into a save it did not load.
    /// </summary>
    bool TryReopenFolder()
    {
        if (unreadSave && Directory.Exists(rootFolderPath))
        {
            try
            {
                // While the save still cannot be read it stays as it is; once it can, it is kept aside whole.
                if (File.Exists(filePath_DatabasePass) || Directory.Exists(filePath_DatabasePass))
                    _ = File.ReadAllBytes(filePath_DatabasePass);
                Debug.LogWarning("The save folder that could not be read at start was kept as " + SaveFolderRecovery.MoveAside(rootFolderPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFolderFailure(e);
                return false;
            }
        }

        unreadSave = false;
        return TryOpenFolder();
    }

    /// <summary>Leaves the database in memory when the folder turned out unreadable while it was opened, so nothing in it is written over.</summary>
    private protected void SetFolderUnread(Exception e)
    {
        folderReady = false;
        unreadSave = true;
        ReportFolderFailure(e);
    }

    /// <summary>Whether the database folder is open: its records can be read and written.</summary>
    private protected bool IsFolderReady => folderReady;

    /// <summary>Why progress cannot be saved now, in a few words for the player; null while saving works.</summary>
    public override string? SaveProblem => saveProblem;

    /// <summary>
    /// Whether a write of the file failed for the whole folder rather than for that file: the disk is
    /// full or read-only, or writing is not permitted (a folder in the file's place is denied too, and is the file's own fault).
    /// </summary>
    private protected static bool IsFolderWide(Exception e, string path) => e switch
    {
        UnauthorizedAccessException => !Directory.Exists(path) && !Directory.Exists(path + AtomicFile.TempSuffix),
        IOException { HResult: ErrnoNoSpace or ErrnoReadOnly or ErrnoQuota } => true,
        _ => false,
    };

    /// <summary>
    /// Takes note that the folder cannot be used: the first failure of a run of them logs the folder and
    /// the error, and sets the words the player is shown; later ones are quiet until the folder works again.
    /// </summary>
    private protected void ReportFolderFailure(Exception e)
    {
        lock (failingFiles)
        {
            if (saveProblem != null)
                return;
            saveProblem = e switch
            {
                UnauthorizedAccessException => "no permission to write the save folder",
                IOException { HResult: ErrnoNoSpace or ErrnoQuota } => "the disk is full",
                IOException { HResult: ErrnoReadOnly } => "the disk is read-only",
                _ => "the save folder cannot be used",
            };
        }

        Debug.LogError("Save folder " + rootFolderPath + " cannot be written (" + e.Message + "); the game goes on in memory and saves once the folder can be written again");
    }

    void ReportFolderWritten()
    {
        lock (failingFiles)
        {
            if (saveProblem == null)
                return;
            saveProblem = null;
        }

        Debug.Log("Save folder " + rootFolderPath + " can be written again; the progress kept in memory was saved");
    }

    /// <summary>How a damaged folder is moved aside (its new name back); a test puts a move that fails here.</summary>
    internal Func<string, string> MoveFolderAside { get; set; } = SaveFolderRecovery.MoveAside;

    /// <summary>
    /// Moves the database folder aside with everything in it and starts a fresh one with a new password.
    /// When the folder cannot be moved, new node ids start past every node file in it instead, so
    /// nothing that survived is written over.
    /// </summary>
    private protected void SetFolderAside()
    {
        try
        {
            var aside = MoveFolderAside(rootFolderPath);
            Debug.LogWarning("The unreadable save folder was kept as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not move the unreadable save folder " + rootFolderPath + " aside: " + e.Message);
            nodeIdFloor = HighestStoredNodeId();
            return;
        }

        Directory.CreateDirectory(rootFolderPath);
        dbPassBytes = SGAesEncrypt.GetKeyBytes(SgPassManager.GetOrCreateDbPassInFile(filePath_DatabasePass, database.DatabaseId));
    }

    internal override long NodeIdFloor => nodeIdFloor;

    /// <summary>Starts the writer and listens for the pause (and, if asked, the quit) notification.</summary>
    private protected void StartBackgroundWork(bool saveOnQuit)
    {
        if (startWriter)
            StartThreadUpdateToDisk();
        TavricRx.onApplicationPause.Subscribe(OnApplicationPause).AddTo(disposables);
        if (saveOnQuit)
            TavricRx.onApplicationQuit.Subscribe(SaveAllChangesImmediately).AddTo(disposables);
    }

    /// <summary>Whether the writer's first tick has looked for records that nothing names.</summary>
    internal bool UnnamedRecordsChecked => unnamedRecordsChecked;

    /// <summary>
    /// Removes stored records that no record of the tree names (left by a kill between a parent's write
    /// and a removal); the file gate is held and nothing has been written since the folder was opened.
    /// </summary>
    private protected virtual void RemoveUnnamedRecords()
    {
    }

    /// <summary>One tick of the writer: the clock advances, then a pass runs when the back end's rule says it is due.</summary>
    internal void Tick()
    {
        var now = Volatile.Read(ref currentMillisecond) + TickMilliseconds;
        Volatile.Write(ref currentMillisecond, now);
        if (isServiceClosed)
            return;
        if (!unnamedRecordsChecked)
            CheckUnnamedRecords();
        if (!IsPassDue(now - Volatile.Read(ref lastTimeSetChanges), now - Volatile.Read(ref lastTimeUpdateAllChangesToDisk)))
            return;
        if (retryDelay > 0 && now < nextRetryAt)
            return;
        isUpdatingAllChangesToDisk = true;
        try
        {
            WritePass(false);
        }
        finally
        {
            isUpdatingAllChangesToDisk = false;
            Volatile.Write(ref lastTimeUpdateAllChangesToDisk, Volatile.Read(ref currentMillisecond));
        }

        if (lastPassFailed)
        {
            retryDelay = retryDelay == 0 ? 2 * TickMilliseconds : Math.Min(2 * retryDelay, RetryBoundMilliseconds);
            nextRetryAt = now + retryDelay;
        }
        else
        {
            retryDelay = 0;
        }
    }

    /// <summary>Called under the database lock each time a pass has taken records to write: the tree is then exactly what that pass stores.</summary>
    internal Action? SnapshotTaken { get; set; }

    /// <summary>The writer's wait before its next retry after failed writes; 0 while writes succeed.</summary>
    internal ulong RetryDelayMilliseconds => retryDelay;

    void CheckUnnamedRecords()
    {
        lock (fileGate)
        {
            // Once a pass has written, a record may be unnamed only because its parent's write failed and waits
            // for a retry. Read without the database lock: whoever holds the file gate never waits for it.
            try
            {
                if (!passTaken && folderReady)
                    RemoveUnnamedRecords();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("Could not tidy the save folder " + rootFolderPath + ": " + e.Message);
            }
            finally
            {
                unnamedRecordsChecked = true;
            }
        }
    }

    void ThreadUpdateToDisk()
    {
        while (m_continueThreadUpdateToDisk)
        {
            Thread.Sleep((int)TickMilliseconds);
            Tick();
        }
    }

    void OnWriterEnded(Task task)
    {
        if (!task.IsFaulted || isServiceClosed)
            return;
        var error = task.Exception!;
        TavricRx.RunAction(() => Debug.LogException(error));
        TavricRx.RunAction(() =>
        {
            if (isServiceClosed)
                return;
            Debug.LogError("Thread Update To Disk error -> restart...");
            StartThreadUpdateToDisk();
            Debug.Log("Thread Update To Disk restart success");
        });
    }

    void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveAllChangesImmediately();
    }

    /// <summary>
    /// Writes every dirty record: snapshot under the database lock, files outside it, in snapshot order.
    /// A pause or a close also waits for a pass already writing, so everything changed is on disk when
    /// it returns; the background writer skips the wait when it has nothing to write.
    /// </summary>
    void WritePass(bool waitForWritesInFlight)
    {
        WriteSnapshot snapshot;
        lock (database)
        {
            if (!waitForWritesInFlight && (!databaseChanged && hashSetNodeChanged.Count == 0 && !HasUnsavedWrites || InOpenTransaction()))
                return;
            snapshot = new WriteSnapshot();
            TakeSnapshot(snapshot);
            passTaken |= snapshot.HasRecords;
            if (snapshot.HasRecords)
                SnapshotTaken?.Invoke();
            Monitor.Enter(fileGate);
        }

        try
        {
            if (!folderReady && (!snapshot.HasRecords || !TryReopenFolder()))
                snapshot.FailAll();
            else
                WriteOut(snapshot);
            lastPassFailed = snapshot.HasFailedWrites || HasUnsavedWrites;
            if (!lastPassFailed && snapshot.HasRecords)
                ReportFolderWritten();
        }
        finally
        {
            Monitor.Exit(fileGate);
        }

        if (snapshot.HasFailedWrites)
            MarkFailedWritesAgain(snapshot);
        foreach (var error in snapshot.SnapshotErrors)
            TavricRx.RunAction(() => Debug.LogException(error));
    }

    /// <summary>Whether a group of changes is open and within its bound; past the bound the writer goes on, with one warning.</summary>
    bool InOpenTransaction()
    {
        if (transactionDepth == 0)
            return false;
        if (Volatile.Read(ref currentMillisecond) - transactionStarted <= TransactionBoundMilliseconds)
            return true;
        if (!transactionOverrunLogged)
        {
            transactionOverrunLogged = true;
            Debug.LogWarning("A save transaction on database " + database.DatabaseId + " stayed open past " + TransactionBoundMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms; writing goes on without waiting for its Commit");
        }

        return false;
    }

    void TakeSnapshot(WriteSnapshot snapshot)
    {
        if (databaseChanged)
        {
            try
            {
                snapshot.Root = database.ToJsonNode();
                databaseChanged = false;
            }
            catch (Exception e)
            {
                snapshot.SnapshotErrors.Add(e);
            }
        }

        if (hashSetNodeChanged.Count == 0)
            return;
        foreach (var node in hashSetNodeChanged)
        {
            if (node.IsDeleted)
            {
                snapshot.Removed.Add(node);
                continue;
            }

            try
            {
                if (node.ToJsonNode() is { } record)
                    snapshot.Nodes.Add((node, record));
            }
            catch (Exception e)
            {
                // The node keeps its mark, so the next pass tries it again.
                snapshot.SnapshotErrors.Add(e);
                snapshot.KeptMarked.Add(node);
            }
        }

        hashSetNodeChanged.Clear();
        foreach (var node in snapshot.KeptMarked)
            hashSetNodeChanged.Add(node);
    }

    void MarkFailedWritesAgain(WriteSnapshot snapshot)
    {
        lock (database)
        {
            if (snapshot.RootFailed)
                databaseChanged = true;
            foreach (var node in snapshot.FailedNodes)
                hashSetNodeChanged.Add(node);
            Volatile.Write(ref lastTimeSetChanges, Volatile.Read(ref currentMillisecond));
        }
    }

    /// <summary>The records one pass took, and what went wrong with them.</summary>
    private protected sealed class WriteSnapshot
    {
        public SGJsonObject? Root;
        public bool RootFailed;
        public readonly List<(SGNode node, SGJsonObject record)> Nodes = new();
        public readonly List<SGNode> Removed = new();
        public readonly List<SGNode> KeptMarked = new();
        public readonly List<SGNode> FailedNodes = new();
        public readonly List<Exception> SnapshotErrors = new();

        public bool HasFailedWrites => RootFailed || FailedNodes.Count > 0;

        public bool HasRecords => Root != null || Nodes.Count > 0 || Removed.Count > 0;

        /// <summary>Counts every record of the pass as failed, so all stay marked for the next one.</summary>
        public void FailAll()
        {
            RootFailed = Root != null;
            foreach (var (node, _) in Nodes)
                FailedNodes.Add(node);
            FailedNodes.AddRange(Removed);
        }
    }
}
