// The account server of the game: `dotnet run --project tools/AccountServer` listens on
// http://127.0.0.1:5080 and keeps its accounts under ./account-data (see the README).
AccountServer.AccountServerApp.Build(args).Run();
