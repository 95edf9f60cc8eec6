/*
 * Runs the program from environment settings; a SettingException ends it with exit code 2.
 */
using Velmar.Host;
using Zorquel.Desktop;

try
{
    return DesktopProgram.Run(EngineOptions.FromEnvironment());
}
catch (SettingException refusal)
{
    Console.Error.WriteLine(refusal.Message);
    return 2;
}
