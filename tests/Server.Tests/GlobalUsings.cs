global using Nakama;
global using Gemfall.Server.Tests.Support;
