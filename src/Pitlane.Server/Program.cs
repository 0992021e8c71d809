var app = WebApplication.CreateBuilder(args).Build(); app.MapGet("/v1/health", () => Results.Ok(new { status = "ok" })); app.Run();
