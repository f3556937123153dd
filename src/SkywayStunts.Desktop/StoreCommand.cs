namespace SkywayStunts.Desktop;

// Placeholder until the store tool lands.
public static class StoreCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("skyway-stunts store: not available in this build.");
        return 2;
    }
}
