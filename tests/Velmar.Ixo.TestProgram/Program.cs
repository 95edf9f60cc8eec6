using Velmar.Host;
using Velmar.Ixo;
using Velmar.Ixo.Rpc;

// The RPC client by itself, as a tool would use it: it asks, sends a last word and exits without closing anything.
Engine.RunHeadless(async () =>
{
    Ixo.Startup(StartupOptions.Default with { url = Engine.Options.GameServer });
    await Sender.Current.Connect(new ConnectOptions());

    var answer = await Sender.Current.SendAsync(new SendMsg { cmd = "ask" });
    Sender.Current.Send(new SendMsg { cmd = "thanks_for_" + answer.cmd });
});
