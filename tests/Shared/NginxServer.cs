// Shared by the tests and the serving benchmark (linked from tests/Shared).
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Palimpsest.Testing;

/// <summary>
/// Debian's nginx serving a published tree on 127.0.0.1, started as the current user with its configuration, pid file,
/// logs and temporary folders in a folder of its own, and stopped when disposed. The server block is the README's.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process process;

    private NginxServer(Process process, string folder, int port)
    {
        this.process = process;
        Folder = folder;
        Port = port;
    }

    /// <summary>The folder holding nginx.conf, the pid file, error.log and access.log.</summary>
    public string Folder { get; }
    public int Port { get; }
    public string Origin => $"http://127.0.0.1:{Port}/";
    public int Pid => process.Id;
    public string AccessLog => Path.Combine(Folder, "access.log");
    public string ErrorLog => Path.Combine(Folder, "error.log");

    /// <summary>The nginx binary on this machine, or null.</summary>
    public static string? Binary { get; } = Find();

    /// <summary>Why nginx cannot run here, or null when it can.</summary>
    public static string? Unavailable => Binary is null ? "nginx is not installed (apt-get install nginx)" : null;

    /// <summary>Set in CI, where a missing nginx is a failure rather than a reason to skip.</summary>
    public static bool Required => Environment.GetEnvironmentVariable("PALIMPSEST_REQUIRE_NGINX") == "1";

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts nginx over <paramref name="root"/> on <paramref name="port"/> and returns once it accepts connections.</summary>
    /// <param name="workers">Worker processes; "auto" takes one per core.</param>
    /// <param name="accessLog">Whether requests are logged to <see cref="AccessLog"/>.</param>
    public static NginxServer Start(string root, int port, string workers = "1", bool accessLog = true)
    {
        var binary = Binary ?? throw new InvalidOperationException(Unavailable);
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "nginx.conf");
        File.WriteAllText(config, Config(folder, Path.GetFullPath(root), port, workers, accessLog));

        var start = new ProcessStartInfo(binary) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-p", folder + "/", "-c", config, "-e", Path.Combine(folder, "error.log"), "-g", "daemon off;" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new NginxServer(process, folder, port);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"nginx exited with code {process.ExitCode}: {server.Errors()}");
            if (Accepts(port)) return server;
            Thread.Sleep(20);
        }
        server.Dispose();
        throw new InvalidOperationException("nginx did not start listening: " + server.Errors());
    }

    /// <summary>The configuration: the README's server block, with its own pid, logs and temporary folders.</summary>
    public static string Config(string folder, string root, int port, string workers, bool accessLog)
    {
        // As root the workers would otherwise switch to "nobody", who may not read a private temporary folder.
        var user = Environment.UserName == "root" ? "user root;" : "";
        var mimeTypes = File.Exists("/etc/nginx/mime.types") ? "include /etc/nginx/mime.types;" : "";
        var log = accessLog ? $"access_log {folder}/access.log;" : "access_log off;";
        return $$"""
            {{user}}
            worker_processes {{workers}};
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 8192; }
            http {
                {{mimeTypes}}
                types { model/gltf-binary glb; }
                default_type application/octet-stream;
                sendfile on;
                tcp_nopush on;
                keepalive_requests 100000;
                {{log}}
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;

                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};

                    location /api/ {
                        default_type application/json;
                        charset utf-8;
                        charset_types application/json;
                        add_header Cache-Control "no-cache";
                        gzip on;
                        gzip_types application/json;
                        gzip_vary on;
                    }

                    location /files/ {
                        add_header Cache-Control "no-cache";
                        location ~ "/r[0-9]+/" {
                            add_header Cache-Control "public, max-age=31536000, immutable";
                        }
                    }
                }
            }
            """;
    }

    public string Errors() => File.Exists(ErrorLog) ? File.ReadAllText(ErrorLog) : "(no error log)";

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // The master stops its workers on TERM; killing it alone would leave them running.
            using (var stop = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) stop.WaitForExit();
            if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        }
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH")?.Split(':') ?? [];
        return path.Append("/usr/sbin").Select(dir => Path.Combine(dir, "nginx")).FirstOrDefault(File.Exists);
    }
}
